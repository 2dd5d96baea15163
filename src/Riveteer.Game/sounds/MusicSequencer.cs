/*
 * Turns tracks of text tokens into one finished music clip. A caller fixes tempo and length in the
 * constructor, chains Track and Drums to collect the parts as text, and ends with Render. Tokens
 * are parsed only there, so a mistyped step surfaces in Render, as a FormatException. Render adds
 * the parts tone by tone to one buffer and levels the result. It leaves the collected parts
 * unchanged, so one sequencer can render again at another rate.
 */
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>What a melodic track plays with: the chip voice, its level and its note shape.</summary>
internal readonly record struct Instrument(Waveform Wave, float Volume, float Duty = 0.5f, float Decay = 0f, float Gate = 0.9f, float Release = 0.02f);

/// <summary>
/// A small step sequencer. Tracks are written one token per step (a sixteenth note):
/// a note name like "C5" or "F#3" starts a note, "-" holds the previous one, "." is a rest.
/// Drum tracks use "K" kick, "S" snare, "h" closed hat, "." rest. The song renders into a
/// wrapping buffer whose length is exactly its bars, so it loops without a seam.
/// </summary>
internal sealed class MusicSequencer
{
    private readonly List<(Instrument Instrument, string Steps)> _tracks = new();
    private readonly List<(float Volume, string Steps)> _drums = new();

    public MusicSequencer(float beatsPerMinute, int stepsPerBeat, int steps)
    {
        if (beatsPerMinute <= 0f || stepsPerBeat <= 0 || steps <= 0) throw new ArgumentException("A song needs a positive tempo and length.");
        BeatsPerMinute = beatsPerMinute;
        StepsPerBeat = stepsPerBeat;
        Steps = steps;
    }

    public float BeatsPerMinute { get; }
    public int StepsPerBeat { get; }
    public int Steps { get; }

    public MusicSequencer Track(Instrument instrument, params string[] bars)
    {
        // Joining drops the bar lines, and Render checks only the total: a 15-step bar followed by
        // a 17-step one passes, with the second bar starting a step early. A hold can also run on
        // into the next bar.
        _tracks.Add((instrument, string.Join(' ', bars)));
        return this;
    }

    public MusicSequencer Drums(float volume, params string[] bars)
    {
        _drums.Add((volume, string.Join(' ', bars)));
        return this;
    }

    public AudioClip Render(string name, int sampleRate, float peak)
    {
        int samplesPerStep = (int)MathF.Round(sampleRate * 60f / BeatsPerMinute / StepsPerBeat);
        // Taken back from the rounded sample count, so notes stay on the buffer's grid. At 44100
        // Hz, 132 bpm and 4 steps a beat, a step is 5011.36 samples, rounded to 5011; unrounded
        // times would drift about 46 samples over 128 steps.
        float stepSeconds = (float)samplesPerStep / sampleRate;
        var buffer = new SynthBuffer(sampleRate, samplesPerStep * Steps, wraps: true);
        foreach ((Instrument instrument, string steps) in _tracks) RenderNotes(buffer, name, instrument, Tokens(name, steps), stepSeconds);
        foreach ((float volume, string steps) in _drums) RenderDrums(buffer, name, volume, Tokens(name, steps), stepSeconds);
        // Must follow every track and drum part, since the peak depends on the whole mix.
        buffer.NormalizePeak(peak);
        return buffer.ToClip(name);
    }

    private string[] Tokens(string song, string steps)
    {
        string[] tokens = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != Steps) throw new FormatException($"Song '{song}': a track has {tokens.Length} steps, the song has {Steps}.");
        return tokens;
    }

    private static void RenderNotes(SynthBuffer buffer, string song, Instrument instrument, string[] tokens, float stepSeconds)
    {
        for (int i = 0; i < tokens.Length; i++)
        {
            // Holds were already counted by the note before them, so a "-" after a rest or at the
            // start of a track is silent.
            if (tokens[i] is "-" or ".") continue;
            float frequency = NoteFrequency(song, tokens[i]);
            // The count stops at the last step, so a note cannot be held over the loop point. "E5
            // - G5" gives E5 two steps, of which a gate of 0.85 sounds 1.7.
            int length = 1;
            while (i + length < tokens.Length && tokens[i + length] == "-") length++;
            float duration = length * stepSeconds * instrument.Gate;
            buffer.Add(new Tone(instrument.Wave, i * stepSeconds, duration, frequency, frequency, instrument.Volume,
                Attack: 0.004f, Decay: instrument.Decay, Release: instrument.Release, Duty: instrument.Duty));
        }
    }

    private static void RenderDrums(SynthBuffer buffer, string song, float volume, string[] tokens, float stepSeconds)
    {
        for (int i = 0; i < tokens.Length; i++)
        {
            float start = i * stepSeconds;
            // Hits have fixed lengths in seconds, whatever the tempo. There is no hold here: "-"
            // is rejected like any unknown token.
            switch (tokens[i])
            {
                case "K":
                    buffer.Add(new Tone(Waveform.Sine, start, 0.12f, 140f, 45f, volume, Attack: 0.001f, Decay: 0.07f, Release: 0.02f));
                    break;
                case "S":
                    buffer.Add(new Tone(Waveform.Noise, start, 0.1f, 9000f, 5000f, volume * 0.55f, Attack: 0.001f, Decay: 0.045f, Release: 0.02f));
                    buffer.Add(new Tone(Waveform.Triangle, start, 0.06f, 200f, 150f, volume * 0.5f, Attack: 0.001f, Decay: 0.03f, Release: 0.01f));
                    break;
                case "h":
                    buffer.Add(new Tone(Waveform.Noise, start, 0.03f, 16000f, 14000f, volume * 0.22f, Attack: 0.001f, Decay: 0.012f, Release: 0.01f));
                    break;
                case ".":
                    break;
                default:
                    throw new FormatException($"Song '{song}': drum step {i} is '{tokens[i]}', not K, S, h or '.'.");
            }
        }
    }

    /// <summary>Equal temperament from A4 = 440 Hz; "C4" is middle C.</summary>
    public static float NoteFrequency(string song, string note)
    {
        // The position in the string is the semitone above C: C is 0, E 4, F 5, B 11.
        int semitone = note.Length >= 2 ? "C D EF G A B".IndexOf(note[0]) : -1;
        if (semitone < 0) throw new FormatException($"Song '{song}': '{note}' is not a note name.");
        int at = 1;
        if (note[at] == '#') { semitone++; at++; }
        else if (note[at] == 'b') { semitone--; at++; }
        // The length test comes first, so "C#" is refused before its missing octave is read.
        // Octaves are a single digit, so "C10" is refused too.
        if (at != note.Length - 1 || !char.IsAsciiDigit(note[at])) throw new FormatException($"Song '{song}': '{note}' is not a note name.");
        // A4 gives 12 * 5 + 9 = 69, hence 440 Hz; G#5 gives 80, about 830.6 Hz. "Cb4" gives 59,
        // the same as B3.
        int midi = 12 * (note[at] - '0' + 1) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
