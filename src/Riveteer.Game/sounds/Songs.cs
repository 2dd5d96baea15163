/*
 * Holds the game's music as note text and turns it into clips through MusicSequencer. Each song
 * builds its own sequencer, adds a lead, an arpeggio, a bass and drums, then renders under its
 * GameSounds name, so the two can be made on different threads without sharing state. Every part
 * must come to 128 steps, or rendering throws. Those 32 beats last about 14.5 seconds at 132 bpm
 * and 12.3 at 156. Arpeggio writes no holds, so its bar is 16 separate one-step notes: C5, E5, G5
 * becomes C E G E four times over.
 */
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The two music loops, eight bars each, written as sequencer steps (sixteenths, 16 to a bar).</summary>
internal static class Songs
{
    /// <summary>
    /// The peak of each finished mix, applied after all parts are added. The volumes given to
    /// instruments and drums therefore set only the balance between parts, not how loud the song
    /// ends up: in Level the bass at 0.45 stands well above the arpeggio at 0.07, and doubling
    /// every volume would leave the clip much the same. Raising a single part, say the drums from
    /// 0.5 to 0.7, can make the others quieter, because a higher sum is scaled down further to
    /// reach 0.8. Change this constant to move both songs' level together.
    /// </summary>
    private const float MusicPeak = 0.8f;

    /// <summary>Bright C major, I–vi–IV–V twice: a bouncy square lead, an arpeggio, a triangle bass.</summary>
    public static AudioClip Level(int rate) =>
        new MusicSequencer(beatsPerMinute: 132f, stepsPerBeat: 4, steps: 128)
            .Track(new Instrument(Waveform.Square, 0.22f, Duty: 0.25f, Decay: 0.35f, Gate: 0.85f),
                "E5 - G5 - C6 - - - B5 - G5 - E5 - - -",
                "A5 - - - G5 - E5 - C5 - D5 - E5 - - -",
                "F5 - A5 - C6 - A5 - G5 - F5 - E5 - D5 -",
                "D5 - - - G5 - - - B5 - A5 - G5 - - -",
                "E5 - G5 - C6 - - - D6 - C6 - B5 - G5 -",
                "A5 - C6 - E6 - - - D6 - C6 - A5 - - -",
                "F5 - A5 - C6 - F6 - E6 - C6 - A5 - G5 -",
                "G5 - B5 - D6 - - - C6 - - - B5 - G5 -")
            .Track(new Instrument(Waveform.Square, 0.07f, Duty: 0.125f, Decay: 0.05f, Gate: 0.7f),
                Arpeggio("C5", "E5", "G5"), Arpeggio("A4", "C5", "E5"), Arpeggio("F4", "A4", "C5"), Arpeggio("G4", "B4", "D5"),
                Arpeggio("C5", "E5", "G5"), Arpeggio("A4", "C5", "E5"), Arpeggio("F4", "A4", "C5"), Arpeggio("G4", "B4", "D5"))
            .Track(new Instrument(Waveform.Triangle, 0.45f, Gate: 0.8f),
                "C3 . C3 . G2 . C3 . C3 . C3 . G2 . E3 .",
                "A2 . A2 . E3 . A2 . A2 . A2 . E3 . C3 .",
                "F2 . F2 . C3 . F2 . F2 . F2 . C3 . A2 .",
                "G2 . G2 . D3 . G2 . G2 . G2 . B2 . D3 .",
                "C3 . C3 . G2 . C3 . C3 . C3 . G2 . E3 .",
                "A2 . A2 . E3 . A2 . A2 . A2 . E3 . C3 .",
                "F2 . F2 . C3 . F2 . F2 . F2 . C3 . A2 .",
                "G2 . G2 . D3 . G2 . G2 . B2 . D3 . B2 .")
            .Drums(0.5f,
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . K . h K S . h h",
                "K . h . S . h . S . S S S . S S")
            .Render(GameSounds.LevelMusic, rate, MusicPeak);

    /// <summary>A minor with the bright E major turn (i–VI–VII–V): faster, driving, staccato, still playful.</summary>
    public static AudioClip Boss(int rate) =>
        new MusicSequencer(beatsPerMinute: 156f, stepsPerBeat: 4, steps: 128)
            .Track(new Instrument(Waveform.Square, 0.2f, Duty: 0.5f, Decay: 0.2f, Gate: 0.75f),
                "A5 . E5 . A5 . C6 . B5 . A5 . G#5 . A5 .",
                "F5 . A5 . C6 - - . B5 . A5 . F5 - - .",
                "G5 . B5 . D6 - - . C6 . B5 . G5 - - .",
                "E5 - G#5 - B5 - - - D6 - C6 - B5 - G#5 -",
                "A5 . A5 . C6 . E6 - - . D6 . C6 . B5 .",
                "C6 . A5 . F5 . A5 . C6 . F6 - - . E6 .",
                "D6 . B5 . G5 . B5 . D6 . G6 - - . F6 .",
                "E6 - - - D6 - C6 - B5 - - - G#5 - B5 -")
            .Track(new Instrument(Waveform.Square, 0.06f, Duty: 0.125f, Decay: 0.04f, Gate: 0.6f),
                Arpeggio("A4", "C5", "E5"), Arpeggio("F4", "A4", "C5"), Arpeggio("G4", "B4", "D5"), Arpeggio("E4", "G#4", "B4"),
                Arpeggio("A4", "C5", "E5"), Arpeggio("F4", "A4", "C5"), Arpeggio("G4", "B4", "D5"), Arpeggio("E4", "G#4", "B4"))
            .Track(new Instrument(Waveform.Triangle, 0.5f, Gate: 0.7f),
                "A2 A2 A3 A2 A2 A3 A2 A3 A2 A2 A3 A2 G2 G3 G#2 G#3",
                "F2 F2 F3 F2 F2 F3 F2 F3 F2 F2 F3 F2 F2 F3 E2 E3",
                "G2 G2 G3 G2 G2 G3 G2 G3 G2 G2 G3 G2 G2 G3 A2 A3",
                "E2 E2 E3 E2 E2 E3 E2 E3 E2 E2 E3 E2 E2 E3 G#2 G#3",
                "A2 A2 A3 A2 A2 A3 A2 A3 A2 A2 A3 A2 G2 G3 G#2 G#3",
                "F2 F2 F3 F2 F2 F3 F2 F3 F2 F2 F3 F2 F2 F3 E2 E3",
                "G2 G2 G3 G2 G2 G3 G2 G3 G2 G2 G3 G2 G2 G3 A2 A3",
                "E2 E2 E3 E2 E2 E3 E2 E3 E2 E3 E2 E3 G#2 G#3 B2 B3")
            .Drums(0.55f,
                "K . h K S . h . K . h K S . h h",
                "K . h K S . h . K . h K S . h h",
                "K . h K S . h . K . h K S . h h",
                "K . h K S . h . K K h K S . S h",
                "K . h K S . h . K . h K S . h h",
                "K . h K S . h . K . h K S . h h",
                "K . h K S . h . K . h K S . h h",
                "K . S . S . S S K S S S S S S S")
            .Render(GameSounds.BossMusic, rate, MusicPeak);

    /// <summary>One bar of a rising-falling triad arpeggio in sixteenths.</summary>
    private static string Arpeggio(string root, string third, string fifth) =>
        string.Join(' ', root, third, fifth, third, root, third, fifth, third, root, third, fifth, third, root, third, fifth, third);
}
