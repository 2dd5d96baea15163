namespace Riveteer.Engine;

/// <summary>What a sequence yields to wait. Instances may be cached and yielded again: the due time is taken at the yield.</summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame's sequence pass (yielding null does the same).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();
    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>Resume at the start of the next physics step, before the world moves.</summary>
    public static readonly Wait PhysicsStep = new PhysicsStepWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class NextFrameWait : Wait { }
    private sealed class EndOfFrameWait : Wait { }
    private sealed class PhysicsStepWait : Wait { }
}

/// <summary>Waits seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) => this.seconds = seconds;
    public float seconds;
}

/// <summary>Waits seconds of real time (goes on while the game is paused).</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) => this.seconds = seconds;
    public float seconds;
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
