namespace Riveteer.Engine;

/// <summary>Game time, frame delta, the fixed physics step and the time scale of one run.</summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float PhysicsStepLength = 0.02f;

    /// <summary>A stalled window cannot push more than this much real time into one frame.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Seconds of game time since the scene started (frozen while the time scale is 0).</summary>
    public float GameTime => (float)GameTimeExact;
    internal double GameTimeExact { get; private set; }

    /// <summary>Seconds of real time since the run began.</summary>
    public float RealTime => (float)RealTimeExact;
    internal double RealTimeExact { get; private set; }

    /// <summary>The scaled time since the last frame; read during a physics step it is the step length.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStepLength : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>Game time not yet consumed by physics steps, as a fraction of a step (for drawing between steps).</summary>
    public float PhysicsInterpolation => (float)(_accumulator / PhysicsStepLength);

    private double _accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = Math.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeExact += realDelta;
        _frameDelta = realDelta * _timeScale;
        GameTimeExact += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>True while another physics step is due this frame; at most <paramref name="maxSteps"/> steps run.</summary>
    internal bool TryBeginPhysicsStep(int stepsDone, int maxSteps)
    {
        if (_accumulator + 1e-9 < PhysicsStepLength) return false;
        if (stepsDone >= maxSteps)
        {
            // Drop the backlog rather than spiral: the game slows down instead of stuttering.
            _accumulator = Math.Min(_accumulator, PhysicsStepLength * 0.999);
            return false;
        }
        _accumulator -= PhysicsStepLength;
        PhysicsStepCount++;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;

    /// <summary>
    /// A new scene starts its game time at zero; real time runs on. A scene loaded at the start of
    /// a frame owns that frame, delta and all, as the first frame after a load outside the loop
    /// does: a scene plays the same however it was reached.
    /// </summary>
    internal void ResetForScene(bool withinFrame)
    {
        GameTimeExact = withinFrame ? _frameDelta : 0;
        _accumulator = withinFrame ? _frameDelta : 0;
    }
}
