using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Menus;

/// <summary>
/// The game's four scenes as small code-built stand-ins: the main menu is empty; each level holds
/// the level state, the sound and advertising managers and a strip of ground; the level under test also gets the
/// hero and the game's own HUD template (with the summary, game-over and pause panels). Frames are the game's
/// own (<see cref="FrameStepper.GameFrame"/>). An advertising service can be given; without one nothing is ever ready.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float FrameDelta = FrameStepper.GameFrame;
    public const string OutsideBuildList = "Yard";

    private readonly HeadlessAudioOutput _audio = new();

    private readonly bool _withAdsManager;

    public LevelFixture(PreferenceStore? preferences = null, IAdvertisingService? ads = null, ulong seed = 1, bool withAdsManager = true)
    {
        _withAdsManager = withAdsManager;
        Preferences = preferences ?? PreferenceStore.InMemory();
        var scenes = new CodeSceneSource();
        foreach (string name in BuildList.GameScenes) scenes.Add(name, name == SceneNames.MainMenu ? (_ => Array.Empty<SceneObject>()) : BuildLevel);
        // A level outside the build list, as the test yards are.
        scenes.Add(OutsideBuildList, BuildLevel);
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Scenes = scenes, Preferences = Preferences, MaxPhysicsStepsPerFrame = 20 });
        Runtime.SetService(GameModels.CreateLibrary());
        var audio = new AudioService(_audio);
        GameSounds.Register(audio.Clips);
        audio.Attach(Runtime);
        if (ads != null) Runtime.SetService(ads);
        Stepper = new FrameStepper(Runtime);
    }

    public FrameStepper Stepper { get; }

    public Runtime Runtime { get; }
    public PreferenceStore Preferences { get; }
    public Scene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;
    public float Time => Runtime.Clock.GameTime;

    public GameUI Hud => GameUI.instance!;
    public SceneObject SummaryPanel => Hud.summaryPanel!;
    public SummaryPanelScript Summary => SummaryPanel.GetComponent<SummaryPanelScript>()!;
    public SceneObject Find(string path) => Scene.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");
    public UiLabel Label(string path) => Find(path).GetComponent<UiLabel>()!;

    public int SoundsPlayed(string clipName) => _audio.CountStarts(clipName);

    /// <summary>Loads a level, adds the hero and the HUD, and runs the first frame, so every component has set itself up.</summary>
    public LevelFixture Load(string scene)
    {
        Runtime.LoadSceneNow(scene);
        Scene.Instantiate(GameFiles.Template("Hero"), Vec3.Zero, Quat.Identity).Name = "Hero";
        Scene.Instantiate(GameFiles.Template("GameUI"), Vec3.Zero, Quat.Identity).Name = "GameUI";
        Frame();
        return this;
    }

    public void Frame() => Stepper.Frame();

    public void RunFor(float seconds) => Stepper.RunFor(seconds);

    /// <summary>Clicks an active on-screen control by its object's name, then lets a scene load asked for take effect.</summary>
    public void Click(string controlName)
    {
        Input.QueueControl(controlName, ControlAction.Click);
        Frame();
        Frame();
    }

    /// <summary>Presses a button for one frame.</summary>
    public void Press(string button)
    {
        Input.SetButtonRaw(button, true);
        Frame();
        Input.SetButtonRaw(button, false);
        Frame();
    }

    /// <summary>Ends the level as the end lift does and runs the summary until its menu shows.</summary>
    public void FinishLevel(int hats = 0, int score = 0, int remainingTime = 0)
    {
        Hud.ShowSummary(hats, score, remainingTime);
        SceneObject menu = Find("GameUI/SummaryPanel/GameMenu");
        for (int i = 0; i < 1000 && !menu.ActiveSelf; i++) Frame();
        Assert.True(menu.ActiveSelf, "the end-of-level menu did not show");
    }

    private IReadOnlyList<SceneObject> BuildLevel(Runtime runtime)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(40f, 1f, 2f);

        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vec3(0f, 3f, -10f);
        camera.AddComponent<Camera>();

        var gameManager = new SceneObject("GameManager");
        gameManager.AddComponent<GameManager>();

        var sounds = new SceneObject("SoundManager");
        sounds.AddComponent<AudioSource>();
        SoundManager manager = sounds.AddComponent<SoundManager>();
        ClipLibrary clips = AudioService.For(runtime).Clips;
        manager.hatPickedSummary = clips.Get("HatChime");
        manager.scoreCounting = clips.Get("ScoreCounting");

        if (!_withAdsManager) return new[] { ground, camera, gameManager, sounds };
        var ads = new SceneObject("AdsManager");
        ads.AddComponent<AdsManager>();
        return new[] { ground, camera, gameManager, sounds, ads };
    }

    public void Dispose()
    {
        GameUI.instance = null;
        GameManager.instance = null;
        SoundManager.instance = null;
        AdsManager.instance = null;
        Runtime.Dispose();
    }
}
