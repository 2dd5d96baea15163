using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The running state of one level: score, coins, hats and the countdown. Pickups, kills and the
/// power-up report here; every change goes to the HUD at once. It ends the game when the
/// countdown reaches exactly 0, opens the summary when asked, and keeps the checkpoint snapshot
/// in the preference store.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Coins from which every further coin pickup also awards a hat.</summary>
    public const int CoinsForHat = 100;
    /// <summary>Points of a hat awarded for coins.</summary>
    public const int HatFromCoinsPoints = 100;
    public const int PointsPerCoin = 5;
    /// <summary>Seconds of game time between two countdown ticks.</summary>
    public const float CountdownTickSeconds = 1f;

    [ThreadStatic] public static GameManager? instance;

    /// <summary>Seconds left on the countdown; the scene may set another start value.</summary>
    public int timeRemaining = 400;
    /// <summary>Seconds of game time before the first countdown tick.</summary>
    public int timeCountingInitialDelay;

    private int _totalCoinsPicked;
    private int _totalHatsPicked;
    private int _score;

    [Reported] public int TotalCoinsPicked => _totalCoinsPicked;
    [Reported] public int TotalHatsPicked => _totalHatsPicked;
    [Reported] public int Score => _score;

    /// <summary>Raised with (hats, score, seconds left) when the summary is handed to the HUD.</summary>
    public event Action<int, int, int>? SummaryShown;

    public override void OnFirstFrame()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
        else if (instance != this)
        {
            // A second manager must not tick its own countdown into the HUD before it goes.
            Destroy(Object);
            return;
        }

        PreferenceStore preferences = Runtime.Preferences;
        if (preferences.HasKey(PreferenceKeys.TimeRemaining))
        {
            _totalHatsPicked = preferences.GetInt(PreferenceKeys.PickedHats);
            timeRemaining = preferences.GetInt(PreferenceKeys.TimeRemaining);
            _totalCoinsPicked = preferences.GetInt(PreferenceKeys.PickedCoins);
            _score = preferences.GetInt(PreferenceKeys.Score);
        }

        // Scheduled in game time, so the tutorials' time scale of 0 stops the countdown.
        ScheduleRepeating(nameof(ReduceTimeRemaining), timeCountingInitialDelay, CountdownTickSeconds);
    }

    public override void OnQuit() => ClearCheckpointState();

    private void ReduceTimeRemaining()
    {
        timeRemaining -= 1;
        GameUI? ui = GameUI.instance;
        if (ui.Exists()) ui.SetTimeRemainingText(timeRemaining);
        // Only the tick that reaches 0 ends the game; the countdown runs on below it.
        if (timeRemaining != 0) return;
        SceneObject? hero = Scene.FindWithTag(KnownTags.Player);
        hero?.GetComponent<PlayerController>()?.PlayerGameOver();
    }

    public void CoinPickedUp(int coinValue)
    {
        _totalCoinsPicked += coinValue;
        // The count is not reduced, so from 100 coins on every pickup awards another hat.
        if (_totalCoinsPicked >= CoinsForHat) HatPickedUp(HatFromCoinsPoints);
        _score += PointsPerCoin * coinValue;
        GameUI? ui = GameUI.instance;
        if (!ui.Exists()) return;
        ui.SetNumberOfPickedCoinsText(_totalCoinsPicked);
        ui.SetScoreText(_score);
    }

    public void HatPickedUp(int hatValue)
    {
        _totalHatsPicked += 1;
        _score += hatValue;
        GameUI? ui = GameUI.instance;
        if (!ui.Exists()) return;
        ui.SetNumberOfPickedHats(_totalHatsPicked);
        ui.SetScoreText(_score);
    }

    public void EnemyDestroyed(int enemyScore)
    {
        _score += enemyScore;
        GameUI? ui = GameUI.instance;
        if (ui.Exists()) ui.SetScoreText(_score);
    }

    /// <summary>Hands the results to the HUD after <paramref name="delay"/> seconds of game time, with the values of that moment.</summary>
    public void ShowSummary(float delay) => StartSequence(ShowSummaryPanel(delay));

    private IEnumerator ShowSummaryPanel(float delay)
    {
        yield return Wait.Seconds(delay);
        SummaryShown?.Invoke(_totalHatsPicked, _score, timeRemaining);
        GameUI? ui = GameUI.instance;
        if (ui.Exists()) ui.ShowSummary(_totalHatsPicked, _score, timeRemaining);
    }

    /// <summary>Writes the snapshot; the store persists it on its own.</summary>
    public void SaveCheckpointState()
    {
        PreferenceStore preferences = Runtime.Preferences;
        preferences.SetInt(PreferenceKeys.ReachedCheckpoint, 1);
        preferences.SetInt(PreferenceKeys.PickedHats, _totalHatsPicked);
        preferences.SetInt(PreferenceKeys.PickedCoins, _totalCoinsPicked);
        preferences.SetInt(PreferenceKeys.TimeRemaining, timeRemaining);
        preferences.SetInt(PreferenceKeys.Score, _score);
    }

    public void ClearCheckpointState()
    {
        PreferenceStore preferences = Runtime.Preferences;
        IReadOnlyList<string> keys = PreferenceKeys.CheckpointSnapshot;
        for (int i = 0; i < keys.Count; i++) preferences.DeleteKey(keys[i]);
    }
}
