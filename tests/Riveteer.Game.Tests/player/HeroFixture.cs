using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Player;

/// <summary>
/// A hero built from the scene template on a strip of ground, in a small level with build
/// index 1. Every frame runs one physics step (<see cref="FrameStepper.OnePhysicsStep"/>): the
/// movement, jump and head-hit tests measure speeds and gravity per step. Builders add blocks,
/// platforms and ammunition around it.
/// </summary>
internal sealed class HeroFixture : IDisposable
{
    public const float FrameDelta = FrameStepper.OnePhysicsStep;
    public const string LevelScene = "level";
    public const string MenuScene = "menu";
    /// <summary>Top of the ground strip; the hero's feet stand on it.</summary>
    public const float GroundTop = 0f;

    public static readonly Vec3 HeroStart = new(0f, GroundTop, 0f);

    private readonly List<Action<List<SceneObject>>> _builders = new();
    private readonly HeadlessAudioOutput _audio = new();

    public HeroFixture(PreferenceStore? preferences = null)
    {
        Preferences = preferences ?? PreferenceStore.InMemory();
        var scenes = new CodeSceneSource()
            .Add(LevelScene, Build)
            .Add(MenuScene, Build);
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = scenes,
            Builds = new BuildList(new[] { MenuScene, LevelScene }),
            Preferences = Preferences,
            MaxPhysicsStepsPerFrame = 20,
        });
        Runtime.SetService(GameModels.CreateLibrary());
        new AudioService(_audio).Attach(Runtime);
        Stepper = new FrameStepper(Runtime, FrameDelta);
        SmallJumpClip = Clip("SmallJump");
        BigJumpClip = Clip("BigJump");
    }

    public Runtime Runtime { get; }
    public FrameStepper Stepper { get; }
    public PreferenceStore Preferences { get; }
    public Scene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;
    public AudioClip SmallJumpClip { get; }
    public AudioClip BigJumpClip { get; }

    public SceneObject HeroObject { get; private set; } = null!;
    public PlayerController Hero { get; private set; } = null!;
    public BoxCollider Box { get; private set; } = null!;
    public MeshRenderer Model { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public Transform Camera { get; private set; } = null!;

    public Vec3 Position => HeroObject.Transform.Position;
    public float Time => Runtime.Clock.GameTime;

    public int SoundsPlayed(AudioClip clip) => _audio.CountStarts(clip.Name);

    /// <summary>Adds objects to the level; call before <see cref="Load"/>.</summary>
    public HeroFixture With(Action<List<SceneObject>> build)
    {
        _builders.Add(build);
        return this;
    }

    public HeroFixture WithBlock(string name, int layer, Vec3 center, Vec3? size = null) =>
        With(roots => roots.Add(StaticBox(name, layer, center, size ?? Vec3.One)));

    /// <summary>Loads the scene and runs its first frame, so that the hero has set itself up and stands.</summary>
    public HeroFixture Load(string scene = LevelScene, float firstFrameDelta = FrameDelta)
    {
        Runtime.LoadSceneNow(scene);
        HeroObject = Scene.Instantiate(GameFiles.Template("Hero"), HeroStart, Quat.Identity);
        Hero = HeroObject.GetComponent<PlayerController>()!;
        Box = HeroObject.GetComponent<BoxCollider>()!;
        Animator = HeroObject.GetComponent<Animator>()!;
        Model = HeroObject.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;
        Camera = Scene.Find("Camera")!.Transform;
        var sounds = Scene.Find("Sounds")!.GetComponent<SoundManager>()!;
        sounds.smallJump = SmallJumpClip;
        sounds.bigJump = BigJumpClip;
        SoundManager.instance = sounds;
        Frame(firstFrameDelta);
        return this;
    }

    public void Frame() => Stepper.Frame();

    public void Frame(float delta) => Stepper.Frame(delta);

    public void Frames(int count) => Stepper.Frames(count);

    public void RunFor(float seconds) => Stepper.RunFor(seconds);

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds = 5f) =>
        Stepper.RunUntil(condition, limitSeconds, () => $"the hero is at {Position}");

    public void HoldJump(bool held) => Input.SetButtonRaw(InputState.Jump, held);

    /// <summary>Sets an axis and lets its smoothing reach the value.</summary>
    public void SetAxis(string axis, float value)
    {
        Input.SetAxisRaw(axis, value);
        Frames(30);
    }

    /// <summary>Runs until the hero has taken off and landed again.</summary>
    public void RunUntilLanded()
    {
        RunUntil(() => !Hero.isGrounded);
        RunUntil(() => Hero.isGrounded && Hero.MoveDirection.y <= 0f);
    }

    public void Dispose()
    {
        SoundManager.instance = null;
        Runtime.Dispose();
    }

    private void Build(List<SceneObject> roots)
    {
        roots.Add(StaticBox("Ground", Layers.Default, new Vec3(0f, GroundTop - 0.5f, 0f), new Vec3(80f, 1f, 16f)));
        var camera = new SceneObject("Camera") { Tag = KnownTags.MainCamera };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vec3(0f, 3f, -10f);
        roots.Add(camera);
        var sounds = new SceneObject("Sounds");
        sounds.AddComponent<SoundManager>();
        roots.Add(sounds);
        foreach (Action<List<SceneObject>> build in _builders) build(roots);
    }

    private static AudioClip Clip(string name) => new(name, new float[] { 0f, 0.5f, 0f, -0.5f }, AudioClip.RateStudio);

    public static SceneObject StaticBox(string name, int layer, Vec3 center, Vec3 size) => LevelWorld.StaticBox(name, layer, center, size);

    /// <summary>A projectile on the "EnemyAmmo" layer gliding towards −x at the given speed, without gravity.</summary>
    public static SceneObject Ammo(Vec3 center, float speed)
    {
        var nail = new SceneObject("Nail") { Layer = Layers.EnemyAmmo };
        nail.Transform.Position = center;
        nail.AddComponent<BoxCollider>().size = new Vec3(0.3f, 0.2f, 0.3f);
        var body = nail.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.allowedMotion = AllowedMotion.PlaneXY;
        nail.AddComponent<AmmoGlide>().speed = speed;
        return nail;
    }
}

/// <summary>Keeps a projectile moving at a steady speed along x.</summary>
internal sealed class AmmoGlide : Component
{
    public float speed;

    public override void OnPhysicsStep() => GetComponent<Rigidbody>()!.Velocity = new Vec3(-speed, 0f, 0f);
}
