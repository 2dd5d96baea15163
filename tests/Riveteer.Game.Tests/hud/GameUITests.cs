/*
 * Checks what the HUD shows: its counters, the values restored from stored preferences, floating
 * labels, and the swaps between the game, game-over and summary panels. Each test builds a
 * HudFixture, which instantiates the game's HUD template and runs a frame, then calls GameUI
 * directly and reads labels, colours or active flags. Tests of delayed effects look just before or
 * just after the two-second mark. Preferences have to be filled before the fixture is built,
 * because set-up happens in its constructor.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Hud;

public class GameUITests
{
    /// <summary>
    /// The text stays four characters wide: one digit gets a leading zero, as in "x 07", and the
    /// space after the x gives way to the third digit, as in "x100". The rows sit on both sides of
    /// each change, 9 to 10 and 99 to 100.
    /// </summary>
    [Theory]
    [InlineData(0, "x 00")]
    [InlineData(7, "x 07")]
    [InlineData(9, "x 09")]
    [InlineData(10, "x 10")]
    [InlineData(42, "x 42")]
    [InlineData(99, "x 99")]
    [InlineData(100, "x100")]
    [InlineData(103, "x103")]
    public void CoinCounter_ShowsPaddedCountWithPrefix_ForCount(int coins, string expected)
    {
        using var hud = new HudFixture();

        hud.Ui.SetNumberOfPickedCoinsText(coins);

        Assert.Equal(expected, hud.CoinText);
    }

    [Fact]
    public void Counters_ShowDecimal_IncludingNegativeCountdown()
    {
        using var hud = new HudFixture();

        // A countdown below zero is shown as it is, neither clamped nor padded.
        hud.Ui.SetTimeRemainingText(-1);
        hud.Ui.SetScoreText(12450);

        Assert.Equal("-1", hud.TimerText);
        Assert.Equal("12450", hud.ScoreText);
    }

    [Theory]
    [InlineData(2, new[] { true, true, false })]
    // Hats from the 100-coin rule go beyond the icons: all three lit, nothing breaks.
    [InlineData(5, new[] { true, true, true })]
    public void SetUp_RestoresHatsCoinsAndScoreButNotCountdown_WhenSnapshotIsStored(int savedHats, bool[] lit)
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.TimeRemaining, 250);
        preferences.SetInt(PreferenceKeys.PickedHats, savedHats);
        preferences.SetInt(PreferenceKeys.PickedCoins, 37);
        preferences.SetInt(PreferenceKeys.Score, 1234);

        using var hud = new HudFixture(preferences);

        // A lit hat has alpha 1 and an unlit one 0.3. With 5 saved hats the count exceeds the
        // three icons, so this also shows that set-up does not index past them.
        for (int i = 0; i < lit.Length; i++) Assert.Equal(lit[i] ? 1f : 0.3f, hud.HatAlpha(i), 3);
        Assert.Equal("x 37", hud.CoinText);
        Assert.Equal("1234", hud.ScoreText);
        // The stored 250 is not restored; the timer starts from 400.
        Assert.Equal("400", hud.TimerText);
    }

    [Fact]
    public void SetUp_KeepsAuthoredCounters_WhenNoSnapshotIsStored()
    {
        // Hats and score are stored without the remaining time and the coins, and that is not
        // taken for a snapshot.
        PreferenceStore preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.PickedHats, 2);
        preferences.SetInt(PreferenceKeys.Score, 99);

        using var hud = new HudFixture(preferences);

        Assert.Equal(0.3f, hud.HatAlpha(0), 3);
        Assert.Equal("x 00", hud.CoinText);
        Assert.Equal("0", hud.ScoreText);
    }

    [Theory]
    [InlineData(0, "Checkpoint", "Checkpoint")]
    [InlineData(50, "", "50")]
    public void ShowText_PutsFloatingLabelOverWorldPointForTwoSeconds_WithTextOrPoints(int score, string checkpoint, string expected)
    {
        using var hud = new HudFixture();
        // The label is appended as the last child, so the old child count is also its index.
        int childrenBefore = hud.HudObject.Transform.ChildCount;
        var above = new Vec3(2f, 5f, 0f);
        Vec3 projected = Camera.FindMain(hud.World.Scene)!.WorldToScreen(above);

        hud.Ui.ShowText(above, score, checkpoint);

        Assert.Equal(childrenBefore + 1, hud.HudObject.Transform.ChildCount);
        SceneObject copy = hud.HudObject.Transform.GetChild(childrenBefore).Object;
        // A checkpoint text that isn't empty is shown as given; with an empty one the score is
        // turned into text, so 50 gives "50".
        Assert.Equal(expected, copy.GetComponent<UiLabel>()!.text);
        // Above and right of the camera's aim: right of centre and, with the HUD's y up, above it.
        Assert.Equal(projected.x, copy.Transform.LocalPosition.x, 3);
        Assert.Equal(projected.y, copy.Transform.LocalPosition.y, 3);
        Assert.True(copy.Transform.LocalPosition.x > 640f && copy.Transform.LocalPosition.y > 360f);

        // Just past the label's two seconds of life.
        hud.World.RunFor(2.1f);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void ShowText_ShowsNothing_WhenThereIsNoMainCamera()
    {
        using var hud = new HudFixture();
        hud.World.Scene.Destroy(hud.World.Camera.Object);
        hud.World.Frame();
        // Counted after the frame that follows the camera's removal, so only ShowText could change
        // the number.
        int childrenBefore = hud.HudObject.Transform.ChildCount;

        hud.Ui.ShowText(Vec3.Zero, 10, "");

        Assert.Equal(childrenBefore, hud.HudObject.Transform.ChildCount);
    }

    [Fact]
    public void ShowGameOver_SwapsGameForGameOverPanel_AfterTwoSeconds()
    {
        using var hud = new HudFixture();

        hud.Ui.ShowGameOver();
        // The checks at 1.9 s and 2.1 s bracket the delay, so a swap that comes too early fails as
        // well as one that comes too late.
        hud.World.RunFor(1.9f);
        Assert.True(hud.Ui.gamePanel!.ActiveSelf);
        Assert.False(hud.Ui.gameOverPanel!.ActiveSelf);

        hud.World.RunFor(0.2f);
        Assert.False(hud.Ui.gamePanel.ActiveSelf);
        Assert.True(hud.Ui.gameOverPanel.ActiveSelf);
        Assert.False(hud.Ui.summaryPanel!.ActiveSelf);
    }

    [Fact]
    public void ShowSummary_SwapsGameForSummaryPanel_AtOnce()
    {
        using var hud = new HudFixture();

        hud.Ui.ShowSummary(2, 500, 120);

        // No frame has run since the call, so the swap has to happen inside ShowSummary itself.
        Assert.False(hud.Ui.gamePanel!.ActiveSelf);
        Assert.True(hud.Ui.summaryPanel!.ActiveSelf);
        Assert.False(hud.Ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void HudChildren_KeepToolTutorialPanelAtIndexFour()
    {
        using var hud = new HudFixture();

        // The panel is looked up by position, so inserting or reordering HUD children ahead of it
        // in the template breaks this.
        SceneObject fifth = hud.HudObject.Transform.GetChild(4).Object;

        Assert.Equal("ToolTutorialPanel", fifth.Name);
        Assert.False(fifth.ActiveSelf);
    }

    [Fact]
    public void HatIcons_WearTheColourOfTheSummarysHats()
    {
        using var hud = new HudFixture();
        // The summary panel is hidden during play, so the search has to include inactive objects.
        SummaryPanelScript summary = hud.HudObject.GetComponentInChildren<SummaryPanelScript>(includeInactive: true)!;

        // The HUD lights the same red caps that the summary counts, not an icon of another colour.
        for (int i = 0; i < hud.Ui.hats.Length; i++)
        {
            // Only red, green and blue are compared, because the HUD's unlit hats differ in alpha.
            // The summary needs at least as many hats as the HUD, or the index runs out of range.
            Rgba shown = hud.Ui.hats[i]!.color, counted = summary.hats[i]!.color;
            Assert.True(Math.Abs(shown.r - counted.r) < 0.01f && Math.Abs(shown.g - counted.g) < 0.01f && Math.Abs(shown.b - counted.b) < 0.01f,
                $"HUD hat {i + 1} is ({shown.r:0.00}, {shown.g:0.00}, {shown.b:0.00}), the summary's ({counted.r:0.00}, {counted.g:0.00}, {counted.b:0.00})");
        }
    }
}
