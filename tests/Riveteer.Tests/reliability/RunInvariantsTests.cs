/*
 * Each test drives a Runtime by hand in fixed frames of a sixtieth of a second and has one
 * RunInvariants object check the scene after every frame, so a broken rule comes out of Step as an
 * InvariantViolation. The usual path is Load, then a change made to the scene behind the game's
 * back, then Step again. The runtime, the invariants and the frame counter are shared by the
 * helpers, but xUnit builds a new instance for each case, so nothing carries over. The recorded
 * playthroughs go through Program.Run instead and are judged by its exit code.
 */
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Input;
using Riveteer.Reliability;
using Riveteer.Testing;

namespace Riveteer.Tests.Reliability;

/// <summary>The rules random and scripted runs hold the game to, on the real arena fixture and test level.</summary>
public sealed class RunInvariantsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Runtime _runtime;
    private readonly RunInvariants _invariants = new();
    /// <summary>
    /// Counts checked frames across scene loads. Step raises it before the check runs, so after a
    /// violation it still holds the number of the frame that failed.
    /// </summary>
    private long _frame;

    public RunInvariantsTests()
    {
        _runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Create(ScenePaths.FindScenesRoot(), [TestScenes.Folder]), Preferences = PreferenceStore.InMemory() });
        _runtime.SetService(GameModels.CreateLibrary());
    }

    public void Dispose() => _runtime.Dispose();

    private Scene Load(string scene)
    {
        _runtime.LoadSceneNow(scene);
        // One frame is played and checked here so that the invariants have already seen the scene
        // when a test reads LevelBox or LowestGround, or changes a value that is compared with the
        // frame before.
        Step(1);
        return _runtime.Scene;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _runtime.RunFrame(Frame);
            _invariants.Check(_runtime.Scene, ++_frame);
        }
    }

    /// <summary>
    /// Searches the scene that is current at the time of the call, so an object found before a
    /// reload has to be looked up again afterwards.
    /// </summary>
    private SceneObject Object(string path) => _runtime.Scene.FindByPath(path) ?? throw new InvalidOperationException($"no '{path}'");

    [Fact]
    public void Level_IsTheStaticCollidersWithAMargin_AndTheGroundIsTheLowestSolidTop()
    {
        Load("CopterArenaFixture");

        Bounds box = _invariants.LevelBox!.Value;
        // The floor runs from x 0 to 160 with its top at 0; the end walls stand on it.
        Assert.Equal(-1f - RunInvariants.LevelMarginUnits, box.Min.x, 3);
        // The colliders reach from -1 to 161, one unit past the floor at each end, and the margin
        // is added outside that. The last argument compares to three decimal places.
        Assert.Equal(161f + RunInvariants.LevelMarginUnits, box.Max.x, 3);
        Assert.Equal(0f, _invariants.LowestGround!.Value, 3);
    }

    [Fact]
    public void Body_OutsideTheLevel_FailsWithItsPathAndFrame()
    {
        Load("CopterArenaFixture");
        Object("Arena/CopterBoss").Transform.Position = new Vec3(140f, 500f, 0f);

        var e = Assert.Throws<InvariantViolation>(() => Step(1));

        Assert.Contains("'Arena/CopterBoss'", e.Message);
        Assert.Contains("outside the level", e.Message);
        Assert.Contains($"after frame {_frame}", e.Message);
    }

    [Fact]
    public void Level_SetInTheScene_ReplacesTheBoxOfItsColliders()
    {
        // Loaded without the Load helper, because that would run a checked frame before the
        // LevelBounds component is in the scene.
        _runtime.LoadSceneNow("CopterArenaFixture");
        _runtime.Scene.Add(new SceneObject("Bounds")).AddComponent<LevelBounds>().max = new Vec3(1000f, 1000f, 20f);
        Step(1);

        // The same position breaks the rule in the test above; here 500 lies under the height of
        // 1000 set by hand, so Step must not throw.
        Object("Arena/CopterBoss").Transform.Position = new Vec3(140f, 500f, 0f);
        Step(1);

        // Compared exactly: the maximum set in the scene is taken as it is, with no margin added.
        Assert.Equal(1000f, _invariants.LevelBox!.Value.Max.y);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void HeroBelowTheLowestGround_FailsAfterTwoSeconds_UnlessTheGameIsOver(bool gameOver, bool fails)
    {
        Load("CopterArenaFixture");
        var hero = Object("Hero").GetComponent<PlayerController>()!;
        if (gameOver) hero.PlayerGameOver();
        Step(1);

        // Held a little under the floor, as a hero stuck under it would be.
        void Hold(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Set again before every frame, because the game's own movement could carry the
                // hero away between checks. His z is kept, and y -2 is below the lowest ground at
                // 0.
                hero.Transform.Position = new Vec3(100f, -2f, hero.Transform.Position.z);
                Step(1);
            }
        }

        // 110 frames are about 1.83 seconds, still short of the limit, so nothing may be thrown
        // yet. The further 20 below bring it to 130 frames, about 2.17 seconds, which brackets the
        // two-second limit from both sides.
        Hold(110);
        if (!fails)
        {
            // With the game over, 310 frames in all, more than five seconds under the floor, must
            // pass without a violation.
            Hold(200);
            return;
        }
        var e = Assert.Throws<InvariantViolation>(() => Hold(20));
        Assert.Contains("falls for ever", e.Message);
        Assert.Contains("'Hero'", e.Message);
    }

    [Fact]
    public void Boss_OutsideItsArena_FailsOnlyWhileTheFightRuns()
    {
        Load("CopterArenaFixture");
        SceneObject boss = Object("Arena/CopterBoss");
        // Waiting high above the arena before the walls close is no fault.
        Step(60);
        Assert.False(boss.GetComponent<CopterBoss>()!.Enabled);

        // Waits up to 20 seconds of game time, 1200 frames, for the boss to be enabled and stops
        // at the first frame that finds it so. Every one of those frames is checked too, so the
        // wait itself must break no rule.
        for (int i = 0; i < 60 * 20 && !boss.GetComponent<CopterBoss>()!.Enabled; i++) Step(1);
        Assert.True(boss.GetComponent<CopterBoss>()!.Enabled, "the fight never started");
        Step(30);
        // This x lies within the level's own width, so it is the arena rule, not the level rule,
        // that has to report the boss.
        boss.Transform.Position = new Vec3(120f, 7f, 0.35f);

        var e = Assert.Throws<InvariantViolation>(() => Step(1));
        Assert.Contains("outside its arena", e.Message);
    }

    [Fact]
    public void Counters_MayNotFall_ButANewSceneStartsThemAgain()
    {
        Load("CopterArenaFixture");
        var manager = Object("GameManager").GetComponent<GameManager>()!;
        manager.CoinPickedUp(3);
        Step(1);

        // The reload puts the counters back below what the first scene had reached. The two steps
        // after it must pass, which shows that values are not compared across scenes.
        _runtime.LoadSceneNow("CopterArenaFixture");
        Step(2);
        Object("GameManager").GetComponent<GameManager>()!.EnemyDestroyed(-5);

        var e = Assert.Throws<InvariantViolation>(() => Step(1));
        Assert.Contains("the score of 'GameManager' fell from 0 to -5", e.Message);
    }

    [Fact]
    public void Countdown_MayNotRise()
    {
        Load("CopterArenaFixture");
        Step(1);
        // Ten seconds is far more than one frame can count down, so the next check sees a higher
        // value than the last.
        Object("GameManager").GetComponent<GameManager>()!.timeRemaining += 10;

        var e = Assert.Throws<InvariantViolation>(() => Step(1));
        Assert.Contains("the countdown of 'GameManager' rose", e.Message);
    }

    [Fact]
    public void PlayingMonkey_ClicksOnlyTryAgain_OnTheGameOverPanel()
    {
        Load("TestLevel");
        Object("Hero").GetComponent<PlayerController>()!.PlayerGameOver();
        // Runs half a second past the panel's delay, so that its buttons are there to be
        // collected.
        Step((int)(60 * (GameUI.GameOverPanelDelaySeconds + 0.5f)));

        var staying = new List<string>();
        new StayInLevelTargets().Collect(_runtime.Scene, staying);
        var all = new List<string>();
        new VisibleButtonTargets().Collect(_runtime.Scene, all);

        // Both collectors read the same scene. That the second one finds MainMenuButton proves the
        // button was on offer and that the first one left it out.
        Assert.Equal(["RestartButton"], staying);
        Assert.Contains("MainMenuButton", all);
    }

    /// <summary>The recorded playthroughs, replayed as `--input` runs, keep every rule from start to end.</summary>
    [Theory]
    [InlineData("FirstLevel.input", "FirstLevel", 200)]
    [InlineData("FirstLevelPitRestart.input", "FirstLevel", 200)]
    [InlineData("MainMenuThroughFirstLevel.input", "MainMenu", 160)]
    public void RecordedPlaythrough_KeepsTheRunRules(string recording, string scene, int seconds)
    {
        string? file = null;
        // Climbs from the scenes folder towards the disk's root until a parent holds the
        // recording. If none does, file stays null and the assertion below reports it.
        for (DirectoryInfo? dir = new(ScenePaths.FindScenesRoot()); dir != null && file == null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "playthroughs", recording);
            if (File.Exists(candidate)) file = candidate;
        }
        Assert.NotNull(file);
        // A fresh folder for each replay, so preferences saved by another run cannot change how
        // the recording plays out.
        string data = Path.Combine(Path.GetTempPath(), "riveteer-replay-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        try
        {
            int exit = Program.Run(
                ["--headless", "--scene", scene, "--seconds", seconds.ToString(), "--input", file!, "--pref", "FirstTimeGamePlayed=1", "--pref", "FirstTimePickedHammer=1", "--data-dir", data],
                new StringWriter(), errors, GameScenes.Create);

            Assert.True(exit == 0, $"{recording}: exit {exit}: {errors}");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
