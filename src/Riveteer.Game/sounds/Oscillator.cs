namespace Riveteer.Game;

/// <summary>Band-limited chip waveforms; phase runs 0..1 per cycle.</summary>
internal static class Oscillator
{
    /// <summary>A pulse wave of that duty centred on zero, with its edges smoothed (PolyBLEP) so high notes do not alias into hiss.</summary>
    public static float Square(double phase, double delta, float duty)
    {
        double value = phase < duty ? 1.0 : -1.0;
        value += Blep(phase, delta);
        double falling = phase - duty;
        if (falling < 0) falling += 1.0;
        value -= Blep(falling, delta);
        // A narrow pulse sits off centre; removing its average keeps headroom and avoids a thump at note edges.
        return (float)(value - (2.0 * duty - 1.0));
    }

    public static float Triangle(double phase) => (float)(4.0 * Math.Abs(phase - 0.5) - 1.0);

    private static double Blep(double t, double delta)
    {
        if (delta <= 0) return 0;
        if (t < delta)
        {
            t /= delta;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - delta)
        {
            t = (t - 1.0) / delta;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
