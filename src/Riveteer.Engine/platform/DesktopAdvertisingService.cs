namespace Riveteer.Engine;

/// <summary>
/// The desktop stand-in for an advertising network: nothing is fetched; each "advertisement" is
/// one of the game's own full-screen cards with a countdown and a skip control. A placement is
/// ready once the service has warmed up after initialisation (and again after each card, as if
/// the next one were loading). While a card shows, the game is paused under it as a phone pauses
/// a game under an advertisement, the card alone takes the UI input, and the card follows the run
/// across scene loads. Switched off, the service is never ready.
/// </summary>
public sealed class DesktopAdvertisingService : IAdvertisingService, IDisposable
{
    /// <summary>A preference that switches the cards off when it holds a value other than 0.</summary>
    public const string DisabledPreferenceKey = "AdvertisingOff";
    /// <summary>Seconds of real time after initialisation, and after each card, before a placement is ready.</summary>
    public const float WarmUpSeconds = 2f;

    private Runtime? _runtime;
    private float _warmUpLeft = WarmUpSeconds;
    private readonly List<string> _shown = new();
    private AdvertisementCard? _card;
    private float _pausedTimeScale = 1f;

    public DesktopAdvertisingService(bool enabled = true) => Enabled = enabled;

    public bool Enabled { get; }
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The placement on screen now, or null.</summary>
    public string? Showing { get; private set; }
    /// <summary>Real seconds the card on screen has been up.</summary>
    public float ShowingFor { get; private set; }
    /// <summary>Every placement shown so far, in order.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>How long a card of the placement stays up and when its skip control unlocks, in real seconds.</summary>
    public static (float Length, float SkipAfter) TimingOf(string placement) => placement switch
    {
        AdvertisingPlacements.RewardedVideo => (6f, 3f),
        AdvertisingPlacements.Video => (5f, 2f),
        _ => (4f, 1f),
    };

    public float SecondsLeft => Showing == null ? 0f : MathF.Max(0f, TimingOf(Showing).Length - ShowingFor);
    public bool CanSkip => Showing != null && ShowingFor >= TimingOf(Showing).SkipAfter;

    /// <summary>Registers the service with the runtime; the cards advance in real time at the end of each frame.</summary>
    public void Attach(Runtime runtime)
    {
        if (_runtime != null) throw new InvalidOperationException("This advertising service is already attached to a runtime.");
        _runtime = runtime;
        runtime.SetService<IAdvertisingService>(this);
        runtime.SetService(this);
        if (runtime.TryGetService<UiInputCapture>() == null) runtime.SetService(new UiInputCapture());
        runtime.FrameEnded += Advance;
        runtime.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Every scene's manager initialises again; the first call starts the warm-up, later ones only update the settings.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsReady(string placement) =>
        Enabled && IsInitialized && Showing == null && _warmUpLeft <= 0f && AdvertisingPlacements.IsKnown(placement);

    public void Show(string placement)
    {
        if (!IsReady(placement) || _runtime == null) return;
        Showing = placement;
        ShowingFor = 0f;
        _shown.Add(placement);
        _pausedTimeScale = _runtime.Clock.TimeScale;
        _runtime.Clock.TimeScale = 0f;
        PresentIn(_runtime.Scene);
    }

    /// <summary>Closes the card if its skip control has unlocked.</summary>
    public void Skip()
    {
        if (CanSkip) End();
    }

    /// <summary>Advances the warm-up and the card on screen by real time.</summary>
    public void Advance(float realDelta)
    {
        if (!IsInitialized) return;
        if (Showing == null)
        {
            if (_warmUpLeft > 0f) _warmUpLeft -= realDelta;
            return;
        }
        ShowingFor += realDelta;
        if (ShowingFor >= TimingOf(Showing).Length) End();
    }

    private void End()
    {
        Showing = null;
        ShowingFor = 0f;
        _warmUpLeft = WarmUpSeconds;
        if (_card.Exists()) _card.Close();
        _card = null;
        // Give back only the pause the card made; a pause the game set meanwhile stays its own.
        if (_runtime != null && _runtime.Clock.TimeScale == 0f) _runtime.Clock.TimeScale = _pausedTimeScale;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Showing != null) PresentIn(scene);
    }

    private void PresentIn(Scene scene)
    {
        _card = AdvertisementCard.Build(scene, this, _shown.Count - 1);
    }

    public void Dispose()
    {
        if (_runtime == null) return;
        _runtime.FrameEnded -= Advance;
        _runtime.SceneLoaded -= OnSceneLoaded;
        _runtime = null;
    }
}
