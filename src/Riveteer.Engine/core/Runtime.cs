namespace Riveteer.Engine;

/// <summary>Draws a frame; the window backend draws, the headless one only records.</summary>
public interface IFrameRenderer
{
    void Render(Scene scene);
}

/// <summary>What a run is made of; everything has a default so tests set only what they need.</summary>
public sealed class RuntimeOptions
{
    public ulong Seed { get; init; } = 1;
    public ISceneSource? Scenes { get; init; }
    public BuildList Builds { get; init; } = new(BuildList.GameScenes);
    public PreferenceStore? Preferences { get; init; }
    /// <summary>At most this many physics steps in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;
}

/// <summary>
/// One run of the game: the clock, the random source, input, preferences and services, the
/// active scene, and the frame loop. One frame, in order:
/// 1 poll input; 2 perform a scene load asked for in the previous frame; 3 OnFirstFrame, then
/// objects far out of view sleep and those coming near it wake, then OnInputFrame;
/// 4 physics steps (OnPhysicsStep, physics-step waits, the world step, contact and volume events);
/// 5 OnFrame; 6 scheduled calls and delayed destruction, then sequences; 7 draw;
/// 8 end-of-frame waits, then destruction.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly ISceneSource _sceneSource;
    private readonly Dictionary<Type, object> _services = new();
    private (string Name, int Index)? _pendingLoad;
    private ulong? _reseedAtLoad;
    private readonly int _maxPhysicsSteps;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Random = new SeededRandom(options.Seed);
        _sceneSource = options.Scenes ?? new CodeSceneSource();
        Builds = options.Builds;
        Preferences = options.Preferences ?? PreferenceStore.InMemory();
        _maxPhysicsSteps = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        Scene = new Scene(this, "", -1);
    }

    public GameClock Clock { get; } = new();
    /// <summary>Which physics layers collide; one table for the whole run, shared by every scene.</summary>
    public CollisionMatrix Collisions { get; } = new();
    public SeededRandom Random { get; }
    public InputState Input { get; } = new();
    public PreferenceStore Preferences { get; }
    public BuildList Builds { get; }
    public ISceneSource SceneSource => _sceneSource;

    /// <summary>Polled at the start of every frame.</summary>
    public IInputSource? InputSource { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The window and its letterboxed picture.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Raised after each physics step's events are delivered (state hashes, drawing between steps).</summary>
    public event Action? PhysicsStepCompleted;

    /// <summary>Raised at the very end of every frame with the frame's unscaled delta (audio advances in real time).</summary>
    public event Action<float>? FrameEnded;

    public Scene Scene { get; private set; }
    public string ActiveSceneName => Scene.Name;
    public int ActiveBuildIndex => Scene.BuildIndex;

    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Raised after a new scene has been built and its objects created (hosts attach per-scene state).</summary>
    public event Action<Scene>? SceneLoaded;

    // ---- Services (rendering, audio, UI, ads, platform) registered by the host ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out object? s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    // ---- Scene loading ----

    /// <summary>The scene asked for and not loaded yet: it loads at the start of the next frame, after input.</summary>
    public string? SceneToLoad => _pendingLoad?.Name;

    /// <summary>
    /// The next scene to load starts the random source again from <paramref name="seed"/>, as a run
    /// of that scene alone with that seed starts: a recording made of single-scene recordings
    /// replays each of them as it was made.
    /// </summary>
    public void ReseedAtNextLoad(ulong seed) => _reseedAtLoad = seed;

    /// <summary>Loads the scene at the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneSource.HasScene(name)) throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        _pendingLoad = (name, Builds.IndexOf(name));
    }

    /// <summary>Loads the scene with that build index at the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Builds.Contains(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene with build index {buildIndex}.");
        LoadScene(Builds.NameAt(buildIndex));
    }

    /// <summary>Loads a scene at once, outside the frame (the start of a run, tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        _pendingLoad = null;
        PerformLoad(name, Builds.IndexOf(name), withinFrame: false);
        return Scene;
    }

    /// <summary>The scene being built, while it is; after a refused load, the one refused (the active scene stays).</summary>
    public string? LoadingSceneName { get; private set; }

    private void PerformLoad(string name, int buildIndex, bool withinFrame)
    {
        LoadingSceneName = name;
        IReadOnlyList<SceneObject> roots = _sceneSource.BuildScene(name, this);
        LoadingSceneName = null;
        Scene.Unload();
        // After the old scene is gone: the new scene's components are the first to draw from the new seed.
        if (_reseedAtLoad is { } seed)
        {
            _reseedAtLoad = null;
            Random.Reseed(seed);
        }
        Clock.ResetForScene(withinFrame);
        Scene = new Scene(this, name, buildIndex);
        Scene.AddAll(roots);
        SceneLoaded?.Invoke(Scene);
    }

    public SceneObject GetTemplate(string name) => _sceneSource.GetTemplate(name);

    // ---- Application ----

    /// <summary>Asks the run to end after this frame; OnQuit runs once first.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The window's close button: quits unless the scene holds it back to ask first. True when the run will quit.</summary>
    public bool RequestClose()
    {
        if (Scene.BroadcastCloseRequest()) return false;
        Quit();
        return true;
    }

    public void NotifyFocus(bool hasFocus)
    {
        if (!hasFocus) Input.ReleaseAll();
        Scene.BroadcastFocus(hasFocus);
    }

    // ---- The frame ----

    public void RunFrame(float realDelta)
    {
        if (HasQuit) return;
        Clock.BeginFrame(realDelta);
        InputSource?.Poll(Input, Clock.FrameCount);
        // A focus change comes with the input (a recording carries it), before this frame's input applies.
        if (Input.TakeFocusChange(out bool hasFocus)) NotifyFocus(hasFocus);
        Input.EndPoll(Clock.FrameCount, Clock.UnscaledDeltaTime);

        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            PerformLoad(load.Name, load.Index, withinFrame: true);
        }

        Scene scene = Scene;
        scene.RunFirstFrames();
        scene.Sleep.Update();
        scene.RunInputHooks();

        for (int steps = 0; Clock.TryBeginPhysicsStep(steps, _maxPhysicsSteps); steps++)
        {
            try
            {
                scene.RunPhysicsHooks();
                scene.Sequences.ResumePhysicsStep();
                scene.Physics.Step(GameClock.PhysicsStepLength);
                scene.Physics.DeliverEvents();
                PhysicsStepCompleted?.Invoke();
            }
            finally
            {
                Clock.EndPhysicsStep();
            }
        }

        scene.RunFrameHooks();
        scene.RunDelayedDestroys();
        scene.Schedules.RunDue();
        scene.Sequences.ResumeFramePass();

        Renderer?.Render(scene);

        scene.Sequences.ResumeEndOfFrame();
        scene.ProcessDestroyQueue();
        FrameEnded?.Invoke(Clock.UnscaledDeltaTime);

        if (QuitRequested && !HasQuit)
        {
            HasQuit = true;
            Scene.BroadcastQuit();
        }
    }

    public void Dispose()
    {
        Scene.Unload();
        foreach (object s in _services.Values)
        {
            if (s is IDisposable d) d.Dispose();
        }
        _services.Clear();
    }
}
