/*
 * Listens to a runtime's physics steps from construction until disposal and gathers the hash
 * samples that the run report writes out.
 */
using Riveteer.Engine;

namespace Riveteer.Headless;

/// <summary>The state hash of the active scene, taken after every <see cref="Interval"/>th physics step of a run.</summary>
public sealed class StateHashLog : IDisposable
{
    public const int Interval = 50;

    public readonly record struct Sample(long Step, ulong Hash);

    private readonly Runtime _runtime;
    private readonly List<Sample> _samples = new(256);
    private readonly Action _onStep;

    public StateHashLog(Runtime runtime)
    {
        _runtime = runtime;
        _onStep = OnPhysicsStep;
        runtime.PhysicsStepCompleted += _onStep;
    }

    /// <summary>
    /// A live view, not a copy: it grows as further steps complete.
    /// </summary>
    public IReadOnlyList<Sample> Samples => _samples;

    private void OnPhysicsStep()
    {
        long step = _runtime.Clock.PhysicsStepCount;
        // A run of 120 steps leaves two samples, at 50 and 100.
        if (step % Interval == 0) _samples.Add(new Sample(step, SceneStateHash.Compute(_runtime.Scene)));
    }

    public void Dispose() => _runtime.PhysicsStepCompleted -= _onStep;
}
