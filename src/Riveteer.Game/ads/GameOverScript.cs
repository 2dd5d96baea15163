using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// On the game-over panel: each time it shows, draw 1..5; 1 or 2 waits for the skippable video,
/// 3 for the banner video, 4 or 5 shows nothing. The waits belong to the panel, so hiding the
/// panel (or leaving the scene) before an advertisement is ready ends them.
/// </summary>
public sealed class GameOverScript : Component
{
    public const float AdvertisementDelay = 0.5f;

    public override void OnActivated()
    {
        int r = Random.Range(1, 6);
        AdsManager? ads = AdsManager.instance;
        if (!ads.Exists()) return;
        if (r <= 2) StartSequence(ads.ShowSkippingAdd(AdvertisementDelay));
        else if (r == 3) StartSequence(ads.ShowBannerVideo(AdvertisementDelay));
    }

    public override void OnDeactivated() => StopAllSequences();
}
