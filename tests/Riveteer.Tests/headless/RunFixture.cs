using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Tests.Headless;

public enum Mood
{
    Calm,
    Jumpy,
}

/// <summary>Moves with the input and the run's random source, so different inputs or seeds give different states.</summary>
public sealed class Walker : Component
{
    public float speed = 4f;
    public int jumps;
    public int clicks;
    public string lastClick = "";
    public Mood mood;
    public Vec3 lastJumpAt;
    public SceneObject? partner;
    public float[] notReported = { 1f };
    public int startingCoins;
    /// <summary>Run-time state shown by the report though it is no scene data.</summary>
    [Reported] public int JumpsLeft => 3 - jumps;

    private static readonly WaitSeconds HalfSecond = new(0.5f);

    public override void OnCreated() => startingCoins = Runtime.Preferences.GetInt("PickedCoins");

    public override void OnFirstFrame()
    {
        StartSequence(Drift());
        ScheduleRepeating(nameof(Tick), 0.25f, 0.25f);
    }

    public override void OnPhysicsStep() =>
        Transform.Position += new Vec3(Input.GetAxis(InputState.Horizontal) * speed * Time.DeltaTime, Input.GetAxis(InputState.Vertical) * Time.DeltaTime, 0f);

    public override void OnFrame()
    {
        if (Input.GetButtonDown(InputState.Jump))
        {
            jumps++;
            mood = Mood.Jumpy;
            lastJumpAt = Transform.Position;
            Transform.Position += new Vec3(0f, Random.Range(0.5f, 1.5f), 0f);
        }
        foreach ((string control, ControlAction action) in Input.ControlEvents)
        {
            clicks++;
            lastClick = $"{action} {control}";
        }
    }

    private void Tick() => speed += 0.01f;

    private IEnumerator Drift()
    {
        while (true)
        {
            yield return HalfSecond;
            Transform.Position += new Vec3(0f, 0f, 0.001f);
        }
    }
}

/// <summary>Fails the run on the first jump (a fault the monkey must surface).</summary>
public sealed class BreaksOnJump : Component
{
    public override void OnFrame()
    {
        if (Input.GetButtonDown(InputState.Jump)) throw new InvalidOperationException("the jump broke");
    }
}

/// <summary>Asks for the refused scene at its first frame, as a menu button asks for a level.</summary>
public sealed class LoadsRefusedScene : Component
{
    public override void OnFirstFrame() => Runtime.LoadScene(RunFixture.RefusedSceneName);
}

/// <summary>Leaves the level at the first jump (a fault the run's checks must surface).</summary>
public sealed class FliesOffOnJump : Component
{
    public override void OnFrame()
    {
        if (Input.GetButtonDown(InputState.Jump)) Transform.Position += new Vec3(0f, 1000f, 0f);
    }
}

/// <summary>Stands in for the UI's button component, which the monkey clicks by object name.</summary>
public sealed class Button : Component
{
}

public static class RunFixture
{
    public const string SceneName = "Yard";
    public const string BrokenSceneName = "BrokenYard";
    public const string LeavingSceneName = "LeavingYard";
    /// <summary>A scene whose data the loader refuses.</summary>
    public const string RefusedSceneName = "RefusedYard";
    public const string RefusedSceneFault = "scenes/RefusedYard.json: object 'Hero', field 'tag': unknown tag 'Enemy'";
    /// <summary>A scene that goes on to the refused one.</summary>
    public const string GateSceneName = "GateYard";

    public static CodeSceneSource Scenes() => new CodeSceneSource()
        .Add(SceneName, roots =>
        {
            var hero = new SceneObject("Hero") { Tag = "Player", Layer = 11 };
            hero.Transform.Position = new Vec3(1f, 2f, 0f);
            var walker = hero.AddComponent<Walker>();
            var hat = new SceneObject("Hat");
            hat.Transform.SetParent(hero.Transform, keepWorldPose: false);
            hat.AddComponent<Walker>().Enabled = false;
            hat.AddComponent<Walker>();
            var jumpButton = new SceneObject("Jump Button");
            jumpButton.AddComponent<Button>();
            walker.partner = jumpButton;
            roots.Add(hero);
            roots.Add(jumpButton);
        })
        .Add(LeavingSceneName, roots =>
        {
            var ground = new SceneObject("Ground");
            ground.AddComponent<BoxCollider>().size = new Vec3(20f, 1f, 4f);
            var flyer = new SceneObject("Flyer");
            flyer.Transform.Position = new Vec3(0f, 2f, 0f);
            flyer.AddComponent<Rigidbody>().isKinematic = true;
            flyer.AddComponent<FliesOffOnJump>();
            roots.Add(ground);
            roots.Add(flyer);
        })
        .Add(BrokenSceneName, roots =>
        {
            var hero = new SceneObject("Hero");
            hero.AddComponent<BreaksOnJump>();
            roots.Add(hero);
        })
        .Add(RefusedSceneName, (Action<List<SceneObject>>)(_ => throw new SceneLoadException(RefusedSceneFault)))
        .Add(GateSceneName, roots =>
        {
            var gate = new SceneObject("Gate");
            gate.AddComponent<LoadsRefusedScene>();
            roots.Add(gate);
        });
}

/// <summary>A temporary folder for one test's data and output files.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "riveteer-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>Runs the executable's command line in process against the fixture scenes.</summary>
public sealed record RunResult(int ExitCode, string Output, string Errors)
{
    public static RunResult Of(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors, RunFixture.Scenes);
        return new RunResult(code, output.ToString(), errors.ToString());
    }
}
