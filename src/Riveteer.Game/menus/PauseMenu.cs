using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Opens the in-level options panel with "Pause" (Esc, the gamepad's Start) or its on-screen
/// button, and pauses the game while the panel is open; the music fades down meanwhile. Losing the
/// window's focus opens it too, and the window's close button opens its quit confirmation. It
/// will not open over another pause (a tutorial panel or an advertisement already holds the time
/// scale at 0), and a pause never outlives its scene: leaving the level through the panel gives
/// the next scene running time. "Pause" while a card of the panel is open goes back from that card.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The music's share of its volume while the panel is open.</summary>
    public const float PausedMusicDuck = 0.3f;
    /// <summary>Seconds of real time the music takes to fade down or back up.</summary>
    public const float MusicFadeSeconds = 0.4f;

    public SceneObject? optionsPanel;
    /// <summary>The card that asks before the window closes mid-level.</summary>
    public PanelSwitcher? quitConfirmation;

    private AudioMixer? _mixer;

    [NotSceneData]
    public bool IsOpen => optionsPanel != null && optionsPanel.ActiveSelf;

    public override void OnFirstFrame() => _mixer = Runtime.TryGetService<AudioService>()?.Mixer;

    public override void OnFrame()
    {
        if (_mixer != null)
        {
            float target = IsOpen ? PausedMusicDuck : 1f;
            float step = Time.UnscaledDeltaTime / MusicFadeSeconds;
            float duck = _mixer.MusicDuck;
            _mixer.MusicDuck = MathF.Abs(target - duck) <= step ? target : duck + MathF.Sign(target - duck) * step;
        }
        if (!Input.GetButtonDown(InputState.Pause)) return;
        if (!IsOpen) OpenOptions();
        else if (!BackFromOpenCard()) CloseOptions();
    }

    public override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) OpenOptions();
    }

    /// <summary>The first close click asks; a second one, with the question up, closes.</summary>
    public override bool OnCloseRequested()
    {
        if (quitConfirmation == null || quitConfirmation.IsOpen) return false;
        OpenOptions();
        if (!IsOpen) return false;
        BackFromOpenCard();
        quitConfirmation.Open();
        return true;
    }

    public void OpenOptions()
    {
        if (IsOpen || optionsPanel == null || Time.TimeScale == 0f) return;
        optionsPanel.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void CloseOptions()
    {
        if (!IsOpen) return;
        BackFromOpenCard();
        optionsPanel!.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Goes back from an options or confirmation card to the pause card; false when none was open.</summary>
    private bool BackFromOpenCard()
    {
        Transform panel = optionsPanel!.Transform;
        for (int i = 0; i < panel.ChildCount; i++)
        {
            PanelSwitcher? card = panel.GetChild(i).Object.GetComponent<PanelSwitcher>();
            if (card != null && card.IsOpen)
            {
                card.Back();
                return true;
            }
        }
        return false;
    }

    public override void OnDestroyed()
    {
        if (IsOpen) Time.TimeScale = 1f;
        if (_mixer != null) _mixer.MusicDuck = 1f;
    }
}
