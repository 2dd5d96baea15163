using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The overlay of a level: three panels that replace one another (game, game over, summary),
/// the counters the level state reports, floating texts over places in the world, and the touch
/// controls, which it forwards to the hero. How long the touch jump is held picks the jump: a tap
/// gives a small jump at the release, a hold past <see cref="TouchBigJumpHoldSeconds"/> a big
/// jump while still held.
/// </summary>
public sealed class GameUI : Component
{
    /// <summary>Holding the touch jump longer than this makes a big jump.</summary>
    public const float TouchBigJumpHoldSeconds = 0.8f;
    /// <summary>The game-over panel comes up this long after the hero's game over.</summary>
    public const float GameOverPanelDelaySeconds = 2f;

    private const string CoinPrefixBelowHundred = "x ";
    private const string CoinPrefixFromHundred = "x";
    private const int CoinDigits = 2;

    /// <summary>The live HUD; absent once its object is destroyed.</summary>
    [ThreadStatic] public static GameUI? instance;

    /// <summary>Holds the countdown's text label.</summary>
    public SceneObject? timerText;
    /// <summary>Holds the coin counter's text label.</summary>
    public SceneObject? pickedCoinsText;
    /// <summary>Holds the score's text label.</summary>
    public SceneObject? scoreText;
    /// <summary>The hat icons in order; lit icons get alpha 1, unlit ones keep their authored alpha.</summary>
    public UiImage?[] hats = new UiImage?[3];
    /// <summary>The floating text copied for "Checkpoint" and kill points: a UI element with a text label.</summary>
    public SceneObject? enemyScoreText;
    public SceneObject? gamePanel;
    public SceneObject? gameOverPanel;
    /// <summary>The summary panel (its own component takes the results).</summary>
    public SceneObject? summaryPanel;

    private UiLabel _timerLabel = null!;
    private UiLabel _numberOfPickedCoinsLabel = null!;
    private UiLabel _scoreLabel = null!;
    private PlayerController _playerControllerScript = null!;
    private bool _userPressedJump;
    private bool _userReleasedJump;
    /// <summary>Game time at which the touch jump went down; 0 while it is not held.</summary>
    private float _timeSinceUserStartedToHoldJump;
    private SummaryPanelScript? _summaryPanelScript;
    // A level without a tool (a practice level) leaves the throw controls without effect.
    private Weapon? _weaponScript;

    /// <summary>Floating texts ready from the load: as many as a busy moment shows at once (they last two seconds).</summary>
    public const int FloatingTextsKeptReady = 4;

    public override void OnCreated()
    {
        // The floating texts are kept and used again: a kill or a checkpoint shows one without allocating.
        if (enemyScoreText != null && enemyScoreText.Scene == null) Scene.KeepCopies(enemyScoreText, FloatingTextsKeptReady);
    }

    public override void OnFirstFrame()
    {
        if (!instance.Exists()) instance = this;
        else if (instance != this)
        {
            Destroy(Object);
            return;
        }

        _timerLabel = RequireLabel(timerText, nameof(timerText));
        _numberOfPickedCoinsLabel = RequireLabel(pickedCoinsText, nameof(pickedCoinsText));
        _scoreLabel = RequireLabel(scoreText, nameof(scoreText));
        _summaryPanelScript = FindSummaryPanelScript();

        SceneObject player = Scene.FindWithTag(KnownTags.Player)
            ?? throw new InvalidOperationException($"GameUI on '{Object.Path}': the scene has no active object tagged '{KnownTags.Player}'.");
        _playerControllerScript = player.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"GameUI on '{Object.Path}': '{player.Path}' (tagged '{KnownTags.Player}') has no PlayerController.");
        // The level's one throwable tool, the object tagged "Hammer".
        _weaponScript = Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>();

        PreferenceStore preferences = Runtime.Preferences;
        if (preferences.HasKey(PreferenceKeys.TimeRemaining))
        {
            int savedHats = preferences.GetInt(PreferenceKeys.PickedHats);
            for (int i = 1; i <= savedHats; i++) SetNumberOfPickedHats(i);
            SetNumberOfPickedCoinsText(preferences.GetInt(PreferenceKeys.PickedCoins));
            SetScoreText(preferences.GetInt(PreferenceKeys.Score));
        }
    }

    private UiLabel RequireLabel(SceneObject? holder, string field)
    {
        if (holder == null) throw new InvalidOperationException($"GameUI on '{Object.Path}', field '{field}': no object is set.");
        return holder.GetComponentInChildren<UiLabel>(includeInactive: true)
            ?? throw new InvalidOperationException($"GameUI on '{Object.Path}', field '{field}': '{holder.Path}' has no UiLabel.");
    }

    private SummaryPanelScript? FindSummaryPanelScript()
    {
        if (summaryPanel == null) return null;
        return summaryPanel.GetComponent<SummaryPanelScript>()
            ?? throw new InvalidOperationException($"GameUI on '{Object.Path}': field 'summaryPanel' names '{summaryPanel.Path}', which has no SummaryPanelScript.");
    }

    public override void OnFrame()
    {
        float now = Time.GameTime;
        if (_userPressedJump)
        {
            _timeSinceUserStartedToHoldJump = now;
            _userPressedJump = false;
        }

        if (_timeSinceUserStartedToHoldJump > 0f && now - _timeSinceUserStartedToHoldJump > TouchBigJumpHoldSeconds)
        {
            // Cleared even when the hero refuses (in the air, frozen): a hold is worth one jump.
            _playerControllerScript.MakeBigJump();
            _timeSinceUserStartedToHoldJump = 0f;
        }

        if (_userReleasedJump)
        {
            if (_timeSinceUserStartedToHoldJump > 0f && now - _timeSinceUserStartedToHoldJump < TouchBigJumpHoldSeconds)
            {
                _playerControllerScript.MakeSmallJump();
            }
            // A finger lifted at exactly the threshold must not leave a hold behind that jumps later.
            _timeSinceUserStartedToHoldJump = 0f;
            _userReleasedJump = false;
        }
    }

    // ---- Touch controls, bound to the on-screen buttons' press and release ----

    public void MoveCharacterLeft() => _playerControllerScript.MoveLeft();
    public void StopMoveCharacterLeft() => _playerControllerScript.StopMoveLeft();
    public void MoveCharacterRight() => _playerControllerScript.MoveRight();
    public void StopMoveCharacterRight() => _playerControllerScript.StopMoveRight();
    public void UserPressedSquat() => _playerControllerScript.Squat();
    public void UserReleasedSquat() => _playerControllerScript.CancelSquat();
    public void UserPressedJump() => _userPressedJump = true;
    public void UserReleasedJump() => _userReleasedJump = true;

    // ---- Throw controls: they wind up and throw the level's tool ----

    public void PrepareCharacterToThrowHammer() => _weaponScript?.PrepareToThrowHammer();

    public void ThrowHammer() => _weaponScript?.ThrowHammer();

    // ---- Counters ----

    public void SetTimeRemainingText(int timeRemaining) => _timerLabel.SetNumber(timeRemaining);

    public void SetScoreText(int score) => _scoreLabel.SetNumber(score);

    /// <summary>Two digits at least ("x 07"); the space goes once the count needs three ("x100").</summary>
    public void SetNumberOfPickedCoinsText(int pickedCoinsCount) =>
        _numberOfPickedCoinsLabel.SetNumber(pickedCoinsCount <= 99 ? CoinPrefixBelowHundred : CoinPrefixFromHundred, pickedCoinsCount, CoinDigits);

    /// <summary>
    /// Lights hat icon number <paramref name="pickedHatsCount"/> (counting from 1). Counts beyond the
    /// icons (hats earned by coins) leave the icons as they are; the level state keeps the count.
    /// </summary>
    public void SetNumberOfPickedHats(int pickedHatsCount)
    {
        if (pickedHatsCount < 1 || pickedHatsCount > hats.Length) return;
        hats[pickedHatsCount - 1]?.SetAlpha(1f);
    }

    // ---- Floating texts ----

    /// <summary>Shows <paramref name="checkpoint"/>, or the points when it is empty, over a world position.</summary>
    public void ShowText(Vec3 position, int score, string checkpoint)
    {
        Camera? camera = Camera.FindMain(Scene);
        if (camera == null || enemyScoreText == null) return;
        Vec3 screen = camera.WorldToScreen(position);
        SceneObject copy = Instantiate(enemyScoreText, new Vec3(screen.x, screen.y, 0f), Quat.Identity, Transform);
        UiLabel? label = copy.GetComponentInChildren<UiLabel>(includeInactive: true);
        if (label == null) return;
        if (!string.IsNullOrEmpty(checkpoint)) label.SetText(checkpoint);
        else label.SetNumber(score);
    }

    // ---- Panels ----

    public void ShowGameOver() => StartSequence(ShowGameOverPanel(GameOverPanelDelaySeconds));

    private IEnumerator ShowGameOverPanel(float delay)
    {
        yield return Wait.Seconds(delay);
        gamePanel?.SetActive(false);
        gameOverPanel?.SetActive(true);
    }

    /// <summary>Hands the results over to the summary panel, which then counts them up.</summary>
    public void ShowSummary(int totalHatsPicked, int score, int remainingTime)
    {
        gamePanel?.SetActive(false);
        summaryPanel?.SetActive(true);
        _summaryPanelScript?.ShowSummary(totalHatsPicked, score, remainingTime, false);
    }
}
