namespace Riveteer.Game;

/// <summary>
/// One note or effect sweep. Times in seconds, frequencies in hertz, volume as a gain.
/// The pitch glides exponentially from <see cref="Frequency"/> to <see cref="EndFrequency"/>
/// over <see cref="Duration"/>; the level rises over <see cref="Attack"/>, decays with the time
/// constant <see cref="Decay"/> (0 = holds) and fades out over <see cref="Release"/> after the end.
/// </summary>
internal readonly record struct Tone(
    Waveform Wave,
    float Start,
    float Duration,
    float Frequency,
    float EndFrequency,
    float Volume,
    float Attack = 0.002f,
    float Decay = 0f,
    float Release = 0.01f,
    float Duty = 0.5f,
    float VibratoDepth = 0f,
    float VibratoRate = 0f)
{
    public static Tone Note(Waveform wave, float start, float duration, float frequency, float volume) =>
        new(wave, start, duration, frequency, frequency, volume);
}
