using Riveteer.Engine;

namespace Riveteer.Game.Tests.Level;

/// <summary>
/// A small code-built level (build index 1) run at the game's frame
/// (<see cref="FrameStepper.GameFrame"/>). The scene is built again by every load, which makes a
/// restart a real reload.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float FrameDelta = FrameStepper.GameFrame;
    public const string LevelScene = "level";

    public LevelFixture(Action<List<SceneObject>> build, PreferenceStore? preferences = null)
    {
        Preferences = preferences ?? PreferenceStore.InMemory();
        Audio = new HeadlessAudioOutput();
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new CodeSceneSource().Add(LevelScene, build),
            Builds = new BuildList(new[] { "menu", LevelScene }),
            Preferences = Preferences,
        });
        new AudioService(Audio).Attach(Runtime);
        Stepper = new FrameStepper(Runtime, FrameDelta);
        Runtime.LoadSceneNow(LevelScene);
    }

    public Runtime Runtime { get; }
    public FrameStepper Stepper { get; }
    public PreferenceStore Preferences { get; }
    public HeadlessAudioOutput Audio { get; }
    public Scene Scene => Runtime.Scene;

    public T Find<T>(string name) where T : class =>
        Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"The fixture has no '{name}' with a {typeof(T).Name}.");

    public void Frame() => Stepper.Frame();

    public void Frame(float delta) => Stepper.Frame(delta);

    public void Frames(int count) => Stepper.Frames(count);

    public void RunFor(float seconds) => Stepper.RunFor(seconds);

    /// <summary>Loads the level again at the next frame and runs that frame (a restart).</summary>
    public void Restart()
    {
        Runtime.LoadScene(LevelScene);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();

    // ---- Builders ----

    public static SceneObject Manager(int timeRemaining = 400, int initialDelay = 0)
    {
        var obj = new SceneObject("GameManager");
        GameManager manager = obj.AddComponent<GameManager>();
        manager.timeRemaining = timeRemaining;
        manager.timeCountingInitialDelay = initialDelay;
        return obj;
    }

    /// <summary>A trigger box carrying a component of type T.</summary>
    public static SceneObject Volume<T>(string name, Vec3 position, out T component) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(1f, 2f, 2f);
        component = obj.AddComponent<T>();
        return obj;
    }

    public static SceneObject Checkpoint(Vec3 position)
    {
        SceneObject obj = Volume<CheckpointController>("Checkpoint", position, out _);
        obj.AddComponent<Animator>();
        return obj;
    }

    /// <summary>A body with a box collider; the tag says whether it counts as the hero.</summary>
    public static SceneObject Mover(string name, string tag, Vec3 position)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = new Vec3(0.5f, 1f, 0.5f);
        return obj;
    }

    public static SceneObject MainCamera(Vec3 position)
    {
        var obj = new SceneObject("Camera") { Tag = KnownTags.MainCamera };
        obj.Transform.Position = position;
        obj.AddComponent<Camera>();
        return obj;
    }
}
