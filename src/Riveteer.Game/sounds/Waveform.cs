namespace Riveteer.Game;

/// <summary>The voices of our little sound chip.</summary>
internal enum Waveform
{
    Square,
    Triangle,
    Sine,
    /// <summary>Sample-and-hold noise: a new random level at the tone's frequency, so noise has a pitch.</summary>
    Noise,
}
