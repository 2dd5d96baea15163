/*
 * Drives the end-of-level summary panel through a loaded level and checks what the player sees and
 * when. Watch hands the figures over, steps the level frame by frame and notes in a Timeline when
 * each part first appears, which the timeline test compares with whole seconds and the final
 * score. The other tests cut the presentation short with Jump, or finish a level with a
 * FakeAndroid in place to check the share button. Services must be set before the level is
 * finished, as those tests do.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Menus;

public sealed class SummaryPanelTests
{
    private const string Card = "GameUI/SummaryPanel/Card/";

    /// <summary>When each part of the presentation first showed, in seconds after the hand-over.</summary>
    private sealed class Timeline
    {
        public readonly List<float> HatsLit = new();
        /// <summary>
        /// The times start at -1 to mean "not seen yet", so Watch records a part once and a part
        /// that never shows fails its assertion.
        /// </summary>
        public float ScoreShown = -1f;
        public string FirstScore = "";
        public float TimeShown = -1f;
        public string FirstTime = "";
        public float MenuShown = -1f;
    }

    /// <summary>
    /// Polls after each frame instead of listening for events, so a time is that of the first frame
    /// on which the part was seen. The given seconds must outlast the presentation, or late parts
    /// keep their -1.
    /// </summary>
    private static Timeline Watch(LevelFixture level, int hats, int score, int remainingTime, float seconds)
    {
        var timeline = new Timeline();
        UiLabel scoreLabel = level.Label(Card + "Score");
        UiLabel timeLabel = level.Label(Card + "Timer/Seconds");
        UiImage clock = level.Find(Card + "Timer/Clock").GetComponent<UiImage>()!;
        SceneObject menu = level.Find("GameUI/SummaryPanel/GameMenu");
        UiImage?[] images = level.Summary.hats;
        var lit = new bool[images.Length];
        float start = level.Time;
        level.Hud.ShowSummary(hats, score, remainingTime);
        for (float t = 0f; t < seconds; t += LevelFixture.FrameDelta)
        {
            level.Frame();
            // Rounding to a millisecond removes the error of summed frame times, so the tests can
            // compare with exact values such as 3f.
            float now = MathF.Round((level.Time - start) * 1000f) / 1000f;
            for (int i = 0; i < images.Length; i++)
            {
                // A hat counts as lit only at full alpha, so a half-faded one is ignored, and the
                // lit flag keeps it from being added again on later frames.
                if (lit[i] || images[i]!.color.a < 1f) continue;
                lit[i] = true;
                timeline.HatsLit.Add(now);
            }
            if (timeline.ScoreShown < 0f && scoreLabel.text.Length > 0) { timeline.ScoreShown = now; timeline.FirstScore = scoreLabel.text; }
            if (timeline.TimeShown < 0f && clock.Enabled) { timeline.TimeShown = now; timeline.FirstTime = timeLabel.text; }
            if (timeline.MenuShown < 0f && menu.ActiveSelf) timeline.MenuShown = now;
        }
        return timeline;
    }

    /// <summary>
    /// Each counting step adds 2 points and there are T + 1 steps, so 1000 with 45 seconds left
    /// ends on 1000 + 2 * 46 = 1092, and even T = 0 adds 2. The second row has more hats than
    /// pictures: three light up, yet the score still waits for all five and comes at 5 + 1 = 6 s.
    /// </summary>
    [Theory]
    // scene, hats h, score S, seconds left T, hats lit at, score shown at, time shown at, final score
    [InlineData("FirstLevel", 2, 1000, 45, new[] { 1f, 2f }, 3f, 4f, 1092)]
    [InlineData("SecondLevel", 5, 500, 10, new[] { 1f, 2f, 3f }, 6f, 7f, 522)]
    [InlineData("ThirdLevel", 0, 0, 0, new float[0], 1f, 2f, 2)]
    public void Summary_PlaysItsTimelineAndEndsOnTheFinalScore_ForHatsScoreAndTime(
        string scene, int hats, int score, int remainingTime, float[] hatsLitAt, float scoreAt, float timeAt, int final)
    {
        using var level = new LevelFixture().Load(scene);

        // Covers the lead-in of h + 2.5 s and the T + 1 counting frames, plus a second to spare.
        Timeline timeline = Watch(level, hats, score, remainingTime, hats + 2.5f + (remainingTime + 1) * LevelFixture.FrameDelta + 1f);

        int levelNumber = Array.IndexOf(BuildList.GameScenes, scene);
        Assert.Equal($"LEVEL {levelNumber} COMPLETE", level.Label(Card + "Caption").text);
        Assert.Equal(hatsLitAt, timeline.HatsLit.ToArray());
        // One chime for each picture lit, not for each hat: three in the row with five hats.
        Assert.Equal(hatsLitAt.Length, level.SoundsPlayed("HatChime"));
        Assert.Equal(scoreAt, timeline.ScoreShown);
        Assert.Equal("Score: " + score, timeline.FirstScore);
        Assert.Equal(timeAt, timeline.TimeShown);
        Assert.Equal(remainingTime.ToString(), timeline.FirstTime);
        Assert.Equal(1, level.SoundsPlayed("ScoreCounting"));
        Assert.Equal("Score: " + final, level.Label(Card + "Score").text);
        Assert.Equal(final, SummaryPanelScript.FinalScore(score, remainingTime));
        // From h + 2.5 s the count makes one step a frame, T + 1 steps, and the menu comes with the last.
        Assert.Equal(hats + 2.5f + remainingTime * LevelFixture.FrameDelta, timeline.MenuShown, 2);
        Assert.False(level.Label(Card + "Timer/Seconds").Enabled);
        Assert.False(level.Find(Card + "Timer/Clock").GetComponent<UiImage>()!.Enabled);
        // A desktop run has no Android API level, so the share button never shows.
        Assert.False(level.Find("GameUI/SummaryPanel/ShareButton").ActiveSelf);
    }

    /// <summary>
    /// With two hats the count starts at 2 + 2.5 = 4.5 s, so 4.7 s falls inside it. The late press
    /// shows that a finished count is not added a second time.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]  // before anything is shown
    [InlineData(4.7f)]  // in the middle of the count
    [InlineData(7f)]    // after the presentation, again
    public void Jump_SkipsToTheSameFinalScoreAndMenu_WheneverItIsPressed(float pressAt)
    {
        using var level = new LevelFixture().Load("FirstLevel");
        level.Hud.ShowSummary(2, 1000, 45);
        level.RunFor(pressAt);

        level.Press(InputState.Jump);

        Assert.Equal("Score: 1092", level.Label(Card + "Score").text);
        Assert.True(level.Find("GameUI/SummaryPanel/GameMenu").ActiveSelf);
        Assert.All(level.Summary.hats.Take(2), hat => Assert.Equal(1f, hat!.color.a));
        // Only two hats were earned, so skipping must not light the third.
        Assert.True(level.Summary.hats[2]!.color.a < 1f);
        Assert.False(level.Label(Card + "Timer/Seconds").Enabled);
    }

    private sealed class FakeAndroid(int apiLevel) : IAndroidBridge
    {
        public int Shares;
        /// <summary>
        /// Answers just the one lookup for the API level and throws on any other, so a misspelt
        /// class, field or signature fails the test instead of yielding a number.
        /// </summary>
        public int GetStaticInt(string className, string fieldName, string signature) =>
            className == "android.os.Build$VERSION" && fieldName == "SDK_INT" && signature == "I" ? apiLevel : throw new ArgumentException(className + "." + fieldName);
        public void Share(string streamUri, string text, string mimeType, string chooserTitle) => Shares++;
    }

    /// <summary>
    /// The two rows sit on either side of the limit, so moving it by one level breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(23, true)]
    [InlineData(24, false)]
    public void ShareButton_ShowsAfterTheCountOnlyUpToApiLevel23(int apiLevel, bool shown)
    {
        using var level = new LevelFixture().Load("FirstLevel");
        level.Runtime.SetService<IAndroidBridge>(new FakeAndroid(apiLevel));

        level.FinishLevel(1, 100, 3);

        Assert.Equal(shown, level.Find("GameUI/SummaryPanel/ShareButton").ActiveSelf);
    }

    [Fact]
    public void Share_PressedTwiceQuickly_CapturesAndSharesOnce()
    {
        // A fresh folder name for each run keeps parallel or earlier runs from sharing files.
        string folder = Path.Combine(Path.GetTempPath(), "riveteer-share-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var level = new LevelFixture(PreferenceStore.Open(folder, TextWriter.Null)).Load("FirstLevel");
            var android = new FakeAndroid(23);
            var screenshots = new HeadlessScreenshotService();
            level.Runtime.SetService<IAndroidBridge>(android);
            level.Runtime.SetService<IScreenshotService>(screenshots);
            level.FinishLevel();

            // No time is run between the clicks, so the second arrives while the first share is
            // still pending; the two seconds after them let it finish.
            level.Click("ShareButton");
            level.Click("ShareButton");
            level.RunFor(2f);

            // The picture is expected in the preference store's own folder, which is why the level
            // is built on a store opened there.
            Assert.Equal(new[] { Path.Combine(folder, SummaryPanelScript.ScreenshotFileName) }, screenshots.Requested);
            Assert.Equal(1, android.Shares);
        }
        finally
        {
            // The level is disposed on leaving the try block, before this deletes the folder it
            // was using.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
