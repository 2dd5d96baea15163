/*
 * Checks when the game-over panel starts an advertisement and how the ads manager sets up its
 * service. The panel tests switch the panel on and off in a loaded level and read back what a
 * recording service was asked to show, using its ready set to decide which placements could play.
 * Seeds are fixed, so the draws repeat from run to run. The last test adds a second manager to a
 * level that already has one.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Menus;

namespace Riveteer.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    private static SceneObject GameOverPanel(LevelFixture level) => level.Find("GameUI/GameOverPanel");

    [Fact]
    public void GameOverPanel_StartsTheSkippableVideoTwiceInFive_TheBannerOnceInFive_AndNothingTwiceInFive()
    {
        var ads = new RecordingAdvertisingService();
        ads.Ready.Add(AdvertisingPlacements.Video);
        ads.Ready.Add(AdvertisingPlacements.BannerVideo);
        using var level = new LevelFixture(ads: ads, seed: 20261222).Load("FirstLevel");
        SceneObject panel = GameOverPanel(level);
        // At two in five, 5000 showings should give about 2000 videos. The band of 0.37 to 0.43
        // accepts 1850 to 2150, over four standard deviations either way, so it tells 2/5 from
        // nearby odds without hanging on one seed.
        const int Showings = 5000;

        for (int i = 0; i < Showings; i++)
        {
            panel.SetActive(true);
            level.RunFor(0.5f + LevelFixture.FrameDelta);
            panel.SetActive(false);
        }

        double video = ads.CountShown(AdvertisingPlacements.Video) / (double)Showings;
        double banner = ads.CountShown(AdvertisingPlacements.BannerVideo) / (double)Showings;
        Assert.InRange(video, 0.37, 0.43);
        Assert.InRange(banner, 0.17, 0.23);
        Assert.InRange(1.0 - video - banner, 0.37, 0.43);
    }

    [Fact]
    public void GameOverAdvertisement_WaitsAsLongAsItTakes_ThenShowsOnce()
    {
        var ads = new RecordingAdvertisingService();
        using var level = new LevelFixture(ads: ads, seed: 3).Load("FirstLevel");
        SceneObject panel = GameOverPanel(level);

        // Until a draw starts an advertisement: nothing is ready for a while, then everything is.
        for (int i = 0; i < 50 && ads.Shown.Count == 0; i++)
        {
            panel.SetActive(true);
            level.RunFor(3f);
            // This holds in each round because the loop stops at the first advertisement shown.
            // Clearing the ready set after each round makes the next showing wait from nothing
            // again.
            Assert.Empty(ads.Shown);
            ads.Ready.Add(AdvertisingPlacements.Video);
            ads.Ready.Add(AdvertisingPlacements.BannerVideo);
            level.Frame();
            panel.SetActive(false);
            ads.Ready.Clear();
        }

        Assert.Single(ads.Shown);
    }

    [Fact]
    public void GameOverAdvertisement_StillWaiting_EndsWhenThePanelHides()
    {
        var ads = new RecordingAdvertisingService();
        using var level = new LevelFixture(ads: ads, seed: 5).Load("FirstLevel");
        SceneObject panel = GameOverPanel(level);
        // Twenty showings with nothing ready: some of their draws started a wait, none can show.
        for (int i = 0; i < 20; i++)
        {
            panel.SetActive(true);
            level.RunFor(1f);
            panel.SetActive(false);
        }

        ads.Ready.Add(AdvertisingPlacements.Video);
        ads.Ready.Add(AdvertisingPlacements.BannerVideo);
        // Both placements are ready now but the panel is hidden, so a wait that outlived its panel
        // would show up here.
        level.RunFor(1f);

        Assert.Empty(ads.Shown);
    }

    [Fact]
    public void Manager_InitialisesTheServiceWithTheBuildsGameIdAndTestMode_AndASecondOneGoes()
    {
        var ads = new RecordingAdvertisingService();
        using var level = new LevelFixture(ads: ads).Load("FirstLevel");
        AdsManager first = AdsManager.instance!;

        var extra = new SceneObject("SecondAds");
        extra.AddComponent<AdsManager>().testMode = true;
        level.Scene.Add(extra);
        level.Frame();

        Assert.Same(first, AdsManager.instance);
        Assert.True(extra.IsDestroyed);
        // Two entries are expected: the extra manager reaches the service with its own test mode
        // before it is removed, though the instance stays with the first.
        Assert.Equal(new[] { ("riveteer-desktop", false), ("riveteer-desktop", true) }, ads.Initialized);
    }
}
