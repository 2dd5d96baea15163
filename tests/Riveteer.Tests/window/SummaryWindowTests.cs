/*
 * Runs the real window for a fixed number of frames and checks what was on screen at the end. The
 * CreateRuntime callback builds a runtime with no sound device and hooks SceneLoaded, where a
 * small trigger component is planted in each scene as it loads. That component sets off the
 * summary or the advertisement from inside the frame loop. WindowHost.Run returns when the frames
 * are used up, and only then do the tests read the locals filled by the callbacks and the
 * screenshot.
 */
using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Window;

namespace Riveteer.Tests.Window;

/// <summary>Hands results to the HUD as soon as it is set up, as the end lift does at the end of a level.</summary>
public sealed class EndsLevelAtOnce : Component
{
    private bool _done;

    public override void OnFrame()
    {
        // The HUD may not be set up in the first frames, so this tries again each frame until it
        // is, and the flag then keeps the summary from being shown a second time.
        if (_done || !GameUI.instance.Exists()) return;
        _done = true;
        GameUI.instance!.ShowSummary(2, 1000, 45);
    }
}

/// <summary>Goes on to the next level as soon as an advertisement is ready, as the end-of-level menu does.</summary>
public sealed class GoesOnWhenAnAdIsReady : Component
{
    public override void OnFrame()
    {
        IAdvertisingService ads = Runtime.GetService<IAdvertisingService>();
        // The trigger is planted in the next level too; the build index check keeps it from asking
        // for another advertisement there.
        if (Runtime.ActiveBuildIndex == 1 && ads.IsReady(AdvertisingPlacements.RewardedVideo)) AdsManager.instance!.ShowRewardedAdd();
    }
}

/// <summary>The summary and the advertisement card drawn over real levels in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class SummaryWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-summary-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Window_DrawsTheFinishedSummaryOverTheFirstLevel()
    {
        string shot = Path.Combine(_folder, "summary.png");
        UiLabel? score = null;
        var options = new WindowOptions
        {
            SceneName = "FirstLevel",
            Frames = 6 * 60,
            ScreenshotPath = shot,
            DataDirectory = _folder,
            CreateRuntime = o =>
            {
                var runtime = new Runtime(new RuntimeOptions { Seed = o.Seed, Scenes = GameScenes.Create(), Preferences = PreferenceStore.InMemory() });
                AudioSetup.Install(runtime, openDevice: false, TextWriter.Null);
                RaylibUiPainter.Register(runtime);
                runtime.SceneLoaded += scene =>
                {
                    var trigger = new SceneObject("EndsLevelAtOnce");
                    trigger.AddComponent<EndsLevelAtOnce>();
                    scene.Add(trigger);
                    // Only the label is fetched at load time. Its text is read after the run, once
                    // the summary has filled it in.
                    score = scene.FindByPath("GameUI/SummaryPanel/Card/Score")!.GetComponent<UiLabel>();
                };
                return runtime;
            },
        };

        Assert.Equal(0, WindowHost.Run(options));

        // The finished total is 92 above the 1000 handed to ShowSummary, so the label must show
        // more than the number passed in.
        Assert.Equal("Score: 1092", score!.text);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        // Dispose deletes the folder with the screenshot, so a copy is made first when the
        // variable names a path to keep it at.
        string? keep = Environment.GetEnvironmentVariable("RIVETEER_KEEP_SUMMARY_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
        // Raylib holds the pixels in native memory that the garbage collector does not free, hence
        // the unload in the finally block even when the size is wrong.
        Image image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Window_KeepsTheAdvertisementCardUpWhileTheNextLevelLoads()
    {
        string shot = Path.Combine(_folder, "card.png");
        DesktopAdvertisingService? service = null;
        // Set only when SecondLevel loads, so it also stays false if the next level is never
        // reached.
        bool cardOverNextLevel = false;
        // The run lasts 1.5 seconds longer than the service's warm-up, which is the time left for
        // the advertisement to be requested and the next level to load before the run ends.
        var options = new WindowOptions
        {
            SceneName = "FirstLevel",
            Frames = (int)((DesktopAdvertisingService.WarmUpSeconds + 1.5f) * 60),
            ScreenshotPath = shot,
            DataDirectory = _folder,
            CreateRuntime = o =>
            {
                var runtime = new Runtime(new RuntimeOptions { Seed = o.Seed, Scenes = GameScenes.Create(), Preferences = PreferenceStore.InMemory() });
                AudioSetup.Install(runtime, openDevice: false, TextWriter.Null);
                RaylibUiPainter.Register(runtime);
                service = new DesktopAdvertisingService();
                // Must come before the handler below is added: handlers run in the order they
                // subscribed, and the other way round the card would be looked for before the
                // service had put it into the new scene.
                service.Attach(runtime);
                runtime.SceneLoaded += scene =>
                {
                    var trigger = new SceneObject("GoesOnWhenAnAdIsReady");
                    trigger.AddComponent<GoesOnWhenAnAdIsReady>();
                    scene.Add(trigger);
                    // The service hears of the load first and has put its card into the new scene.
                    if (scene.Name == "SecondLevel") cardOverNextLevel = scene.Find("AdvertisementCard") != null;
                };
                return runtime;
            },
        };

        Assert.Equal(0, WindowHost.Run(options));

        // Exactly one entry is expected, so a second request from the planted triggers would fail
        // here.
        Assert.Equal(new[] { AdvertisingPlacements.RewardedVideo }, service!.Shown);
        Assert.True(cardOverNextLevel, "the card did not follow the load of the next level");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        string? keep = Environment.GetEnvironmentVariable("RIVETEER_KEEP_CARD_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
    }
}
