/*
 * Supplies a 600-object scene that keeps frame hooks, physics-step hooks, sequences and named
 * schedules busy. Scenes registers a builder that makes a walker-and-ticker root for each row,
 * with spinners and pulsers alternating beneath it. The builder sets each component's public field
 * just after adding it; the ticker and pulser read theirs in OnFirstFrame to start their timers.
 */
using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Bench;

/// <summary>Turns every frame, as scenery motion does.</summary>
public sealed class BenchSpinner : Component
{
    public float degreesPerSecond = 90f;

    public override void OnFrame() => Transform.Rotate(new Vec3(0f, degreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Moves each physics step from the input, as a walker does.</summary>
public sealed class BenchWalker : Component
{
    public float speed = 2f;

    public override void OnPhysicsStep() =>
        Transform.LocalPosition += new Vec3(Input.GetAxis(InputState.Horizontal) * speed * Time.DeltaTime, 0f, 0f);
}

/// <summary>A long-running sequence with every kind of wait, reusing its wait objects.</summary>
public sealed class BenchPulser : Component
{
    public float period = 0.3f;

    /// <summary>
    /// Built once in OnFirstFrame and yielded again on each pass, so a later change to period has
    /// no effect.
    /// </summary>
    private WaitSeconds _wait = null!;
    private WaitRealSeconds _realWait = null!;
    private int _phase;

    public override void OnFirstFrame()
    {
        _wait = new WaitSeconds(period);
        _realWait = new WaitRealSeconds(period * 0.5f);
        StartSequence(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return _wait;
            // Even passes enlarge the object and odd ones restore it: _phase 0 gives 1.1, 1 gives
            // 1, 2 gives 1.1 again.
            Transform.LocalScale = _phase++ % 2 == 0 ? new Vec3(1.1f, 1.1f, 1.1f) : Vec3.One;
            yield return null;
            yield return Wait.PhysicsStep;
            yield return Wait.EndOfFrame;
            yield return _realWait;
        }
    }
}

/// <summary>Repeating and one-shot scheduled calls, re-armed and cancelled by name, as countdowns and blinkers are.</summary>
public sealed class BenchTicker : Component
{
    public float interval = 0.1f;
    public int ticks;

    public override void OnFirstFrame()
    {
        ScheduleRepeating(nameof(Tick), interval, interval);
        Schedule(nameof(Blink), interval * 3f);
    }

    private void Tick() => ticks++;

    private void Blink()
    {
        // Cancelling first keeps a single repeating Tick armed instead of adding another on each
        // Blink. With interval 0.1 this happens about every 0.3 seconds.
        CancelSchedule(nameof(Tick));
        ScheduleRepeating(nameof(Tick), interval, interval);
        Schedule(nameof(Blink), interval * 3f);
    }
}

/// <summary>A scene of rows of objects, each a root with children, carrying the components above.</summary>
public static class BenchFixture
{
    public const string SceneName = "BenchYard";
    public const int Rows = 120;
    public const int ChildrenPerRow = 4;

    public static int ObjectCount => Rows * (ChildrenPerRow + 1);

    public static CodeSceneSource Scenes() => new CodeSceneSource().Add(SceneName, roots =>
    {
        for (int row = 0; row < Rows; row++)
        {
            var root = new SceneObject($"Row{row}");
            root.Transform.Position = new Vec3(row, 0f, 0f);
            root.AddComponent<BenchWalker>();
            // Intervals run from 0.05 in row 0 to 0.17 in row 6, then repeat, so rows tick at
            // different rates.
            root.AddComponent<BenchTicker>().interval = 0.05f + row % 7 * 0.02f;
            for (int child = 0; child < ChildrenPerRow; child++)
            {
                var part = new SceneObject($"Part{child}");
                part.Transform.SetParent(root.Transform, keepWorldPose: false);
                part.Transform.LocalPosition = new Vec3(0f, child, 0f);
                // Children 0 and 2 spin at 30 and 90 degrees a second; children 1 and 3 pulse with
                // periods 0.15 and 0.25.
                if (child % 2 == 0) part.AddComponent<BenchSpinner>().degreesPerSecond = 30f * (child + 1);
                else part.AddComponent<BenchPulser>().period = 0.1f + child * 0.05f;
            }
            roots.Add(root);
        }
    });
}
