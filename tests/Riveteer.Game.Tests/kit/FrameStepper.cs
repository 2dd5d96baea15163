using Riveteer.Engine;
using Riveteer.Headless;

namespace Riveteer.Game.Tests;

/// <summary>
/// Runs a runtime frame by frame at one frame length: the game's own 1/60 s unless a fixture
/// says why it needs another.
/// </summary>
internal sealed class FrameStepper
{
    /// <summary>The frame the executable runs headless (and the window aims for).</summary>
    public const float GameFrame = HeadlessRunner.FrameLength;

    /// <summary>
    /// A frame of exactly one physics step, for fixtures whose tests follow a body step by step
    /// (a velocity change per frame, a fall per frame); at the game's frame some frames run no step.
    /// </summary>
    public const float OnePhysicsStep = GameClock.PhysicsStepLength;

    private readonly Runtime _runtime;

    public FrameStepper(Runtime runtime, float frameLength = GameFrame)
    {
        _runtime = runtime;
        FrameLength = frameLength;
    }

    public float FrameLength { get; }

    public void Frame() => _runtime.RunFrame(FrameLength);

    /// <summary>One frame of another length, for tests of how a behaviour copes with a long or short frame.</summary>
    public void Frame(float delta) => _runtime.RunFrame(delta);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>The whole frames nearest to the given time.</summary>
    public int FramesIn(float seconds) => (int)MathF.Round(seconds / FrameLength);

    public void RunFor(float seconds) => Frames(FramesIn(seconds));

    /// <summary>Runs frames until the condition holds; fails after the limit, saying what <paramref name="state"/> tells.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds = 5f, Func<string>? state = null)
    {
        for (float t = 0f; t < limitSeconds; t += FrameLength)
        {
            if (condition()) return;
            Frame();
        }
        string detail = state == null ? "" : $"; {state()}";
        Assert.Fail($"The condition did not hold within {limitSeconds} s{detail}.");
    }
}
