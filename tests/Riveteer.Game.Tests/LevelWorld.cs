using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests;

/// <summary>
/// A small level built in code for the pickups, blocks, tools and platforms: a sound manager
/// with the effect clips, a level state manager, a HUD object with its five children, a main
/// camera, and whatever the test adds (optionally the hero from its scene template). Each frame
/// runs exactly one physics step (<see cref="FrameStepper.OnePhysicsStep"/>): the pickups',
/// blocks' and platforms' tests follow their bodies step by step.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public const float FrameDelta = FrameStepper.OnePhysicsStep;
    public const string SceneName = "level";

    private readonly List<Action<List<SceneObject>>> _builders = new();
    private readonly HeadlessAudioOutput _audio = new();

    public LevelWorld(ulong seed = 1, PreferenceStore? preferences = null)
    {
        Preferences = preferences ?? PreferenceStore.InMemory();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Scenes = new CodeSceneSource().Add(SceneName, Build),
            Preferences = Preferences,
            MaxPhysicsStepsPerFrame = 20,
        });
        Runtime.SetService(GameModels.CreateLibrary());
        new AudioService(_audio).Attach(Runtime);
        Stepper = new FrameStepper(Runtime, FrameDelta);
    }

    public FrameStepper Stepper { get; }

    public Runtime Runtime { get; }
    public PreferenceStore Preferences { get; }
    public Scene Scene => Runtime.Scene;
    public float Time => Runtime.Clock.GameTime;

    public AudioClip CoinClip { get; } = Clip("Coin");
    public AudioClip HitBoxClip { get; } = Clip("HitBox");
    public AudioClip BrickBreakClip { get; } = Clip("BrickBreak");

    public SceneObject? HeroObject { get; private set; }
    public PlayerController Hero => HeroObject!.GetComponent<PlayerController>()!;
    public Transform Camera => Scene.Find("Camera")!.Transform;
    public SceneObject GameUi => Scene.Find("GameUI")!;

    public int SoundsPlayed(AudioClip clip) => _audio.CountStarts(clip.Name);

    public LevelWorld With(Action<List<SceneObject>> build)
    {
        _builders.Add(build);
        return this;
    }

    public LevelWorld With(SceneObject root) => With(roots => roots.Add(root));

    /// <summary>A floor whose top is at y = 0.</summary>
    public LevelWorld WithGround(float width = 80f) =>
        With(StaticBox("Ground", Layers.Default, new Vec3(0f, -0.5f, 0f), new Vec3(width, 1f, 4f)));

    /// <summary>The hero from its scene template, feet at <paramref name="position"/>, facing +x.</summary>
    public LevelWorld WithHero(Vec3 position)
    {
        _heroStart = position;
        return this;
    }

    private Vec3? _heroStart;

    /// <summary>Builds the scene without running a frame.</summary>
    public LevelWorld Load()
    {
        Runtime.LoadSceneNow(SceneName);
        var sounds = Scene.Find("Sounds")!.GetComponent<SoundManager>()!;
        sounds.coinPickup = CoinClip;
        sounds.hitBox = HitBoxClip;
        sounds.brickBreaked = BrickBreakClip;
        SoundManager.instance = sounds;
        GameManager.instance = Scene.Find("GameManager")!.GetComponent<GameManager>();
        if (_heroStart is Vec3 start) HeroObject = Scene.Instantiate(Template("Hero"), start, Quat.Euler(0f, 90f, 0f));
        return this;
    }

    public void Frame() => Stepper.Frame();

    public void Frame(float delta) => Stepper.Frame(delta);

    public void Frames(int count) => Stepper.Frames(count);

    /// <summary>Frames of another length, for behaviours whose tests care how a frame is cut.</summary>
    public void Frames(int count, float delta)
    {
        for (int i = 0; i < count; i++) Frame(delta);
    }

    public void RunFor(float seconds) => Stepper.RunFor(seconds);

    public void RunFor(float seconds, float delta) => Frames((int)MathF.Round(seconds / delta), delta);

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds = 5f) => Stepper.RunUntil(condition, limitSeconds);

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no live object '{name}'");

    public void Dispose()
    {
        SoundManager.instance = null;
        GameManager.instance = null;
        Runtime.Dispose();
    }

    private void Build(List<SceneObject> roots)
    {
        var camera = new SceneObject("Camera") { Tag = KnownTags.MainCamera };
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraLerpToTransform>();
        camera.Transform.Position = new Vec3(0f, 3f, -10f);
        roots.Add(camera);

        var sounds = new SceneObject("Sounds");
        sounds.AddComponent<SoundManager>();
        roots.Add(sounds);
        var manager = new SceneObject("GameManager");
        manager.AddComponent<GameManager>();
        roots.Add(manager);

        var hud = new SceneObject("GameUI");
        string[] panels = { "GamePanel", "GameOverPanel", "SummaryPanel", "OptionsPanel", "ToolTutorialPanel" };
        foreach (string panel in panels) new SceneObject(panel).Transform.SetParent(hud.Transform);
        hud.Transform.GetChild(Weapon.TutorialPanelChildIndex).Object.SetActive(false);
        var throwButton = new SceneObject("ThrowButton");
        throwButton.Transform.SetParent(hud.Transform);
        throwButton.SetActive(false);
        roots.Add(hud);

        foreach (Action<List<SceneObject>> build in _builders) build(roots);
    }

    public static SceneObject StaticBox(string name, int layer, Vec3 center, Vec3 size)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = center;
        box.AddComponent<BoxCollider>().size = size;
        return box;
    }

    /// <summary>A template from the game's scene files.</summary>
    public static SceneObject Template(string name) => GameFiles.Template(name);

    private static AudioClip Clip(string name) => new(name, new float[] { 0f, 0.5f, 0f, -0.5f }, AudioClip.RateStudio);
}
