using System.Collections;
using System.Globalization;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The panel that closes a level: it lights the hats collected one a second with a chime, shows
/// the score, then the seconds left, and counts those seconds into the score shown (2 points
/// each, 0 included), then shows the end-of-level menu. "Jump" skips to the final result. The
/// added points exist only here. On an old Android device a share button sends a screenshot.
/// </summary>
public sealed class SummaryPanelScript : Component
{
    public const string CaptionStart = "LEVEL ";
    public const string CaptionEnd = " COMPLETE";
    public const string ScorePrefix = "Score: ";
    public const int PointsPerSecond = 2;
    /// <summary>The share button shows on Android API levels up to this one.</summary>
    public const int HighestSharingApiLevel = 23;
    public const string ScreenshotFileName = "screenshot.png";
    public const string ShareText = "New Riveteer Score!";
    public const string ShareTitle = "Share your new score";
    public const string ShareMimeType = "image/jpeg";

    private const float HatInterval = 1f;
    private const float ScoreAfterHats = 1f;
    private const float TimeAfterHats = 2f;
    private const float CountAfterHats = 2.5f;
    private const float CountStep = 0.01f;
    private const float CaptureSeconds = 0.3f;
    private const float AfterShareSeconds = 1f;

    public SceneObject? captionText;
    private UiLabel _captionLabel = null!;
    public UiImage?[] hats = new UiImage?[3];
    public SceneObject? scoreText;
    private UiLabel _scoreLabel = null!;
    public UiImage? timerImage;
    public SceneObject? timerText;
    private UiLabel _timeRemainingLabel = null!;
    private int _totalHatsPicked;
    private int _score;
    private int _remainingTime;
    public SceneObject? gameMenu;
    public SceneObject? shareButton;
    private AudioSource? _audioSource;
    private bool _processingShareScreen;
    private bool _isFocus;

    private readonly WaitSeconds _hatWait = new(HatInterval);
    private readonly WaitSeconds _countWait = new(CountStep);

    public override void OnActivated()
    {
        _captionLabel = LabelOf(captionText, nameof(captionText));
        _scoreLabel = LabelOf(scoreText, nameof(scoreText));
        _timeRemainingLabel = LabelOf(timerText, nameof(timerText));
        _captionLabel.text = CaptionStart + Runtime.ActiveBuildIndex.ToString(CultureInfo.InvariantCulture) + CaptionEnd;
    }

    public override void OnFirstFrame() => _audioSource = GetComponent<AudioSource>();

    public override void OnFrame()
    {
        if (!Input.GetButtonDown(InputState.Jump)) return;
        StopAllSequences();
        ShowSummary(_totalHatsPicked, _score, _remainingTime, true);
    }

    public override void OnFocusChanged(bool hasFocus) => _isFocus = hasFocus;

    public void ShowSummary(int totalHatsPicked, int score, int remainingTime, bool showInstantly)
    {
        _totalHatsPicked = totalHatsPicked;
        _score = score;
        _remainingTime = remainingTime;
        StartSequence(ShowNumberOfPickedHats(totalHatsPicked, showInstantly));
        StartSequence(ShowScore(score, showInstantly ? 0f : totalHatsPicked + ScoreAfterHats));
        StartSequence(ShowRemainingTime(remainingTime, showInstantly ? 0f : totalHatsPicked + TimeAfterHats));
        StartSequence(IncreaseScoreByRemainingTime(score, remainingTime, showInstantly ? 0f : totalHatsPicked + CountAfterHats));
    }

    /// <summary>The final score the panel shows: every second left, 0 included, adds its points; a negative count adds nothing.</summary>
    public static int FinalScore(int score, int remainingTime) =>
        remainingTime < 0 ? score : score + PointsPerSecond * (remainingTime + 1);

    public IEnumerator ShowNumberOfPickedHats(int pickedHats, bool showInstantly)
    {
        if (!showInstantly) yield return _hatWait;
        // Hats beyond the images are neither shown nor heard.
        int shown = Math.Min(pickedHats, hats.Length);
        for (int i = 0; i < shown; i++)
        {
            hats[i]?.SetAlpha(1f);
            if (showInstantly) continue;
            PlayOnce(SoundManager.instance.Exists() ? SoundManager.instance.hatPickedSummary : null);
            yield return _hatWait;
        }
    }

    public IEnumerator ShowScore(int score, float delay)
    {
        yield return Wait.Seconds(delay);
        _scoreLabel.SetNumber(ScorePrefix, score, 1);
    }

    public IEnumerator ShowRemainingTime(int remainingTime, float delay)
    {
        yield return Wait.Seconds(delay);
        if (timerImage != null) timerImage.Enabled = true;
        _timeRemainingLabel.SetNumber(remainingTime);
    }

    public IEnumerator IncreaseScoreByRemainingTime(int score, int remainingTime, float delay)
    {
        yield return Wait.Seconds(delay);
        PlayOnce(SoundManager.instance.Exists() ? SoundManager.instance.scoreCounting : null);
        int running = score;
        for (int i = remainingTime; i >= 0; i--)
        {
            // Counted into the labels' own buffers: the count allocates no text each step.
            _timeRemainingLabel.SetNumber(i);
            running += PointsPerSecond;
            _scoreLabel.SetNumber(ScorePrefix, running, 1);
            // The wait comes before the next step; the last step has none.
            if (delay > 0f && i > 0) yield return _countWait;
        }
        _audioSource?.Stop();
        if (timerImage != null) timerImage.Enabled = false;
        _timeRemainingLabel.Enabled = false;
        gameMenu?.SetActive(true);
        // Only an Android host has an API level; without one there is nothing to share through.
        if (Runtime.TryGetService<IAndroidBridge>() != null && GetSDKLevel() <= HighestSharingApiLevel) shareButton?.SetActive(true);
    }

    public void ShareBtnPress()
    {
        if (!_processingShareScreen) StartSequence(ShareScreenshot());
    }

    public IEnumerator ShareScreenshot()
    {
        _processingShareScreen = true;
        yield return Wait.EndOfFrame;
        string? folder = Path.GetDirectoryName(Runtime.Preferences.FilePath);
        IScreenshotService? screenshots = Runtime.TryGetService<IScreenshotService>();
        if (folder == null || screenshots == null)
        {
            // No persistent folder or no picture to capture in this run: nothing to share.
            _processingShareScreen = false;
            yield break;
        }
        string destination = Path.Combine(folder, ScreenshotFileName);
        screenshots.Capture(destination);
        yield return Wait.RealSeconds(CaptureSeconds);
        IAndroidBridge? bridge = Runtime.TryGetService<IAndroidBridge>();
        if (bridge == null)
        {
            // A desktop run keeps the picture in the data folder; there is no share sheet to come back from.
            _processingShareScreen = false;
            yield break;
        }
        bridge.Share("file://" + destination, ShareText, ShareMimeType, ShareTitle);
        yield return Wait.RealSeconds(AfterShareSeconds);
        yield return Wait.Until(() => _isFocus);
        _processingShareScreen = false;
    }

    public int GetSDKLevel() =>
        Runtime.TryGetService<IAndroidBridge>()?.GetStaticInt("android.os.Build$VERSION", "SDK_INT", "I") ?? 0;

    private void PlayOnce(AudioClip? clip)
    {
        if (clip != null) _audioSource?.PlayOneShot(clip);
    }

    private UiLabel LabelOf(SceneObject? element, string field) =>
        element?.GetComponentInChildren<UiLabel>(includeInactive: true) ?? throw new InvalidOperationException(
            $"SummaryPanelScript on '{Object.Path}': field '{field}' must name an object with a UiLabel.");
}
