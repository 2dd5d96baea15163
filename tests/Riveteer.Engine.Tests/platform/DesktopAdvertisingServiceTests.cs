/*
 * Checks when an advertising placement becomes ready, what its card does to the game's time and
 * input, and how the card ends. Run builds a Runtime with two code-made scenes, attaches the
 * service before scene A is loaded and moves time on by calling RunFrame with a fixed frame
 * length. A click is queued by control name and handled in the frame run right after it.
 * GameClicks counts the clicks that get through to the game's button.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Platform;

public sealed class DesktopAdvertisingServiceTests
{
    private const float Frame = 0.05f;

    /// <summary>Two scenes, each with a full-screen button of the game named "GameButton" under any card.</summary>
    private sealed class Run : IDisposable
    {
        public Run(bool enabled = true)
        {
            var scenes = new CodeSceneSource().Add("A", BuildScene).Add("B", BuildScene);
            Runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Builds = new BuildList(new[] { "A", "B" }) });
            Service = new DesktopAdvertisingService(enabled);
            Service.Attach(Runtime);
            Runtime.LoadSceneNow("A");
        }

        public Runtime Runtime { get; }
        public DesktopAdvertisingService Service { get; }
        /// <summary>
        /// Shared by the buttons of both scenes, so the count goes on across a scene load.
        /// </summary>
        public int GameClicks;

        public void For(float seconds)
        {
            // The small margin keeps rounding in the summed frames from adding one more: 2.5 s
            // gives 50 frames of 0.05 s.
            for (float t = 0f; t < seconds - 1e-4f; t += Frame) Runtime.RunFrame(Frame);
        }

        public void Click(string control)
        {
            Runtime.Input.QueueControl(control, ControlAction.Click);
            Runtime.RunFrame(Frame);
        }

        /// <summary>
        /// A card marked for destruction may still be found by name, so it is treated as gone and
        /// gives null.
        /// </summary>
        public SceneObject? Card => Runtime.Scene.Find("AdvertisementCard") is { IsDestroyed: false, IsDestroying: false } card ? card : null;

        private IReadOnlyList<SceneObject> BuildScene(Runtime runtime)
        {
            var canvas = new SceneObject("GameCanvas");
            canvas.AddComponent<UiCanvas>();
            var button = new SceneObject("GameButton");
            button.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            button.AddComponent<UiRect>().Stretch();
            button.AddComponent<UiButton>().Clicked += _ => GameClicks++;
            return new[] { canvas };
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// The wait lies between 1 and 2.5 s. Without Initialize, with the service switched off or for
    /// an unknown name, even 5 s do not make a placement ready.
    /// </summary>
    [Theory]
    // switched on, initialised, seconds of warm-up run, placement, ready
    [InlineData(true, true, 2.5f, AdvertisingPlacements.Video, true)]
    [InlineData(true, true, 2.5f, AdvertisingPlacements.RewardedVideo, true)]
    [InlineData(true, true, 1f, AdvertisingPlacements.Video, false)]
    [InlineData(true, false, 5f, AdvertisingPlacements.Video, false)]
    [InlineData(false, true, 5f, AdvertisingPlacements.BannerVideo, false)]
    [InlineData(true, true, 5f, "interstitial", false)]
    public void Placement_IsReadyOnlyAfterTheWarmUp_WhenSwitchedOnAndKnown(bool enabled, bool initialised, float seconds, string placement, bool ready)
    {
        using var run = new Run(enabled);
        if (initialised) run.Service.Initialize("game-id", testMode: false);

        run.For(seconds);

        Assert.Equal(ready, run.Service.IsReady(placement));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Card_PausesTheGameTakesItsInput_AndSkipsOnlyOnceUnlocked(bool testMode)
    {
        using var run = new Run();
        run.Service.Initialize("game-id", testMode);
        run.For(2.5f);

        run.Service.Show(AdvertisingPlacements.Video);
        run.Runtime.RunFrame(Frame);

        Assert.NotNull(run.Card);
        // Outside test mode there is no TestText, so the ?. chain gives null and matches the
        // expected null.
        Assert.Equal(testMode ? "TEST" : null, run.Runtime.Scene.Find("TestText")?.GetComponent<UiLabel>()!.text);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.False(run.Service.IsReady(AdvertisingPlacements.Video));
        run.Click("GameButton");
        Assert.Equal(0, run.GameClicks);

        // Too early to skip: neither the button nor Pause may close the card yet. Pause is
        // released after one frame so it isn't still held when the card unlocks.
        run.Click(AdvertisementCard.SkipButtonName);
        run.Runtime.Input.SetButtonRaw(InputState.Pause, true);
        run.Runtime.RunFrame(Frame);
        run.Runtime.Input.SetButtonRaw(InputState.Pause, false);
        Assert.Equal(AdvertisingPlacements.Video, run.Service.Showing);

        // The game's time scale is 0 here, so the card has to count real frame time or it would
        // never unlock.
        run.For(DesktopAdvertisingService.TimingOf(AdvertisingPlacements.Video).SkipAfter);
        run.Click(AdvertisementCard.SkipButtonName);
        run.Runtime.RunFrame(Frame);

        Assert.Null(run.Service.Showing);
        Assert.Null(run.Card);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        run.Click("GameButton");
        Assert.Equal(1, run.GameClicks);
        // Showing a card uses up the placement, and the whole warm-up has to pass again. The extra
        // frame below makes sure that it has.
        Assert.False(run.Service.IsReady(AdvertisingPlacements.Video));
        run.For(DesktopAdvertisingService.WarmUpSeconds + Frame);
        Assert.True(run.Service.IsReady(AdvertisingPlacements.Video));
    }

    [Fact]
    public void Card_FollowsASceneLoadAndEndsByItself_GivingBackTheTimeScale()
    {
        using var run = new Run();
        run.Service.Initialize("game-id", testMode: false);
        run.For(2.5f);

        run.Service.Show(AdvertisingPlacements.RewardedVideo);
        // The load takes place in the next frame, after the card was asked for, so the card has to
        // show in scene B and still cover its button.
        run.Runtime.LoadScene("B");
        run.Runtime.RunFrame(Frame);

        Assert.Equal("B", run.Runtime.ActiveSceneName);
        Assert.NotNull(run.Card);
        run.Click("GameButton");
        Assert.Equal(0, run.GameClicks);

        // Nothing is clicked here: the card must close by itself once its length has passed.
        run.For(DesktopAdvertisingService.TimingOf(AdvertisingPlacements.RewardedVideo).Length);

        Assert.Null(run.Card);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        // The scene load in between must not count as a second showing.
        Assert.Equal(new[] { AdvertisingPlacements.RewardedVideo }, run.Service.Shown);
    }
}
