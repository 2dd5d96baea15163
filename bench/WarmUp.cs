using System.Diagnostics;

namespace Riveteer.Bench;

/// <summary>
/// Warm-up lasts a minimum count and a minimum time. The runtime first compiles methods quickly
/// and swaps in optimised code only after they have run a while; a warm-up counted in steps
/// alone can end before that and measure the quick code, and unevenly: code called many times
/// a step (the library's) is swapped sooner than code called once a step (ours).
/// </summary>
public static class WarmUp
{
    public static readonly TimeSpan MinimumTime = TimeSpan.FromSeconds(1.5);

    /// <summary>True while a warm-up begun at <paramref name="startedAt"/> with <paramref name="done"/> runs must go on.</summary>
    public static bool Continues(int done, int minimumCount, long startedAt) =>
        done < minimumCount || Stopwatch.GetElapsedTime(startedAt) < MinimumTime;
}
