/*
 * Checks the level's countdown, its scoring and the snapshot that carries them over a reload, by
 * running small scenes built in code and reading the manager's public state. Tests that need a
 * hero who can lose build a HeroFixture, the others a LevelFixture. With an initial delay of 0 the
 * first frame already costs a second, so expected times count that tick; a delay of 5 holds the
 * clock still where saved values are under test. What must outlive a scene sits in the preference
 * store, which survives a restart and can be handed to a second fixture.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Level;

public class GameManagerTests
{
    /// <summary>
    /// Looks the manager up by name at the time of the call, so after a restart it returns the
    /// newly built one, not the instance a test held before.
    /// </summary>
    private static GameManager Manager(LevelFixture level) => level.Find<GameManager>("GameManager");

    /// <summary>
    /// RunFor rounds to whole frames, so 0.02 s is a single frame. Without a delay the ticks fall
    /// near 0 s and 1 s, leaving 398 at 1.1 s; with a delay of 2 the first falls near 2 s, between
    /// the last two cases.
    /// </summary>
    [Theory]
    [InlineData(0, 0.02f, 399)]   // the first tick has no delay
    [InlineData(0, 1.1f, 398)]
    [InlineData(2, 1.9f, 400)]
    [InlineData(2, 2.1f, 399)]
    public void Countdown_TicksOncePerSecond_AfterInitialDelay(int initialDelay, float seconds, int expected)
    {
        using var level = new LevelFixture(roots => roots.Add(LevelFixture.Manager(400, initialDelay)));
        level.RunFor(seconds);
        Assert.Equal(expected, Manager(level).timeRemaining);
    }

    /// <summary>
    /// The ticks near 0 and 1 s take 3 down to 1, the one near 2 s reaches 0 and ends the game, and
    /// the next goes on to -1. Each run stops midway between two ticks, so a frame more or less
    /// does not change the result.
    /// </summary>
    [Fact]
    public void Countdown_EndsGameAtExactlyZero_AndRunsOnBelowZero()
    {
        using var world = new HeroFixture().With(roots => roots.Add(LevelFixture.Manager(timeRemaining: 3))).Load();
        GameManager manager = world.Scene.Find("GameManager")!.GetComponent<GameManager>()!;

        world.RunFor(1.5f);
        Assert.Equal(1, manager.timeRemaining);
        Assert.False(world.Hero.IsGameOver);

        world.RunFor(1f);
        Assert.Equal(0, manager.timeRemaining);
        Assert.True(world.Hero.IsGameOver);

        world.RunFor(1f);
        Assert.Equal(-1, manager.timeRemaining);
    }

    /// <summary>
    /// The first tick goes straight from 0 to -1, so no tick lands on 0, and landing there is what
    /// ends the game. Ticks near 0, 1 and 2 s give -3.
    /// </summary>
    [Fact]
    public void Countdown_NeverEndsGame_WhenItStartsAtZero()
    {
        using var world = new HeroFixture().With(roots => roots.Add(LevelFixture.Manager(timeRemaining: 0))).Load();
        world.RunFor(2.5f);
        Assert.Equal(-3, world.Scene.Find("GameManager")!.GetComponent<GameManager>()!.timeRemaining);
        Assert.False(world.Hero.IsGameOver);
    }

    /// <summary>
    /// A coin is worth 5 points and the total is not reset at 100, so a pickup that leaves it at
    /// 100 or more brings a hat and its 100 points. For 99 then 1: 495 + 5 + 100 = 600. A single
    /// pickup of 100 still gives one hat.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50 }, 50, 0, 250)]
    [InlineData(new[] { 99, 1 }, 100, 1, 600)]
    [InlineData(new[] { 100 }, 100, 1, 600)]
    [InlineData(new[] { 98, 5 }, 103, 1, 615)]        // 490 + 25 + a hat's 100
    [InlineData(new[] { 98, 5, 1 }, 104, 2, 720)]     // every later coin: another hat and 105 points
    [InlineData(new[] { 98, 5, 1, 1 }, 105, 3, 825)]
    public void CoinPickedUp_AwardsAHatPerPickupFrom100Coins(int[] coins, int expectedCoins, int expectedHats, int expectedScore)
    {
        using var level = new LevelFixture(roots => roots.Add(LevelFixture.Manager()));
        level.Frame();
        GameManager manager = Manager(level);
        foreach (int coin in coins) manager.CoinPickedUp(coin);

        Assert.Equal(expectedCoins, manager.TotalCoinsPicked);
        Assert.Equal(expectedHats, manager.TotalHatsPicked);
        Assert.Equal(expectedScore, manager.Score);
    }

    /// <summary>
    /// A hat picked up directly raises the hat count but not the coins, and points come from the
    /// arguments: 100 + 10 + 20 = 130.
    /// </summary>
    [Fact]
    public void HatsAndKills_AddTheirPoints()
    {
        using var level = new LevelFixture(roots => roots.Add(LevelFixture.Manager()));
        level.Frame();
        GameManager manager = Manager(level);
        manager.HatPickedUp(100);
        manager.EnemyDestroyed(10);
        manager.EnemyDestroyed(20);

        Assert.Equal(1, manager.TotalHatsPicked);
        Assert.Equal(0, manager.TotalCoinsPicked);
        Assert.Equal(130, manager.Score);
    }

    /// <summary>
    /// The kill comes after the call, so its 10 points appear in the report only if the values are
    /// read when the delay runs out. By then ticks near 0, 1 and 2 s have taken 400 to 397. The
    /// last run shows that the report is not repeated.
    /// </summary>
    [Fact]
    public void ShowSummary_ReportsTheValuesOfTheMomentItFires_NotOfTheCall()
    {
        using var level = new LevelFixture(roots => roots.Add(LevelFixture.Manager(400)));
        level.Frame();
        GameManager manager = Manager(level);
        var reports = new List<(int Hats, int Score, int Seconds)>();
        manager.SummaryShown += (hats, score, seconds) => reports.Add((hats, score, seconds));

        manager.ShowSummary(2.5f);
        manager.EnemyDestroyed(10);
        level.RunFor(2.4f);
        Assert.Empty(reports);

        level.RunFor(0.2f);
        Assert.Equal(new[] { (0, 10, 397) }, reports);
        level.RunFor(3f);
        Assert.Single(reports);
    }

    [Fact]
    public void Snapshot_RestoresCountersAcrossARestart_AndShowsCheckpointReached()
    {
        using var level = new LevelFixture(roots =>
        {
            // The delay keeps the countdown from ticking during the test. The scene is rebuilt
            // with 260, so a 250 after the restart can only have come from the snapshot.
            roots.Add(LevelFixture.Manager(timeRemaining: 260, initialDelay: 5));
            roots.Add(LevelFixture.Checkpoint(new Vec3(5f, 0f, 0f)));
            roots.Add(LevelFixture.Mover("Hero", KnownTags.Player, new Vec3(-5f, 0f, 0f)));
        });
        level.Frame();
        GameManager manager = Manager(level);
        manager.timeRemaining = 250;
        manager.CoinPickedUp(40);
        manager.HatPickedUp(100);
        manager.EnemyDestroyed(600);
        Collider hero = level.Find<BoxCollider>("Hero");
        // Calls the handler directly, as the hero stands ten units away and never moves. The score
        // saved here is 40 × 5 + 100 + 600 = 900.
        level.Find<CheckpointController>("Checkpoint").OnVolumeEntered(hero);

        level.Restart();
        GameManager restarted = Manager(level);
        Assert.NotSame(manager, restarted);
        Assert.Same(restarted, GameManager.instance);
        Assert.Equal(250, restarted.timeRemaining);
        Assert.Equal(40, restarted.TotalCoinsPicked);
        Assert.Equal(1, restarted.TotalHatsPicked);
        Assert.Equal(900, restarted.Score);

        Assert.True(level.Find<Animator>("Checkpoint").GetBool(CheckpointController.PlayerReachedCheckpoint));
        Assert.False(level.Find<BoxCollider>("Checkpoint").Enabled);
        // The live score is now 1000; a stored 900 proves that a checkpoint restored as reached
        // does not save again.
        restarted.EnemyDestroyed(100);
        level.Find<CheckpointController>("Checkpoint").OnVolumeEntered(level.Find<BoxCollider>("Hero"));
        Assert.Equal(900, level.Preferences.GetInt(PreferenceKeys.Score));
    }

    /// <summary>
    /// Both fixtures share one store, so a snapshot left behind by the first would reach the second
    /// as 10 coins. The frame after Quit is run before the keys are checked.
    /// </summary>
    [Fact]
    public void Quit_ClearsTheSnapshot_SoTheNextLoadStartsFresh()
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        using (var level = new LevelFixture(roots => roots.Add(LevelFixture.Manager(timeRemaining: 300, initialDelay: 5)), preferences))
        {
            level.Frame();
            Manager(level).CoinPickedUp(10);
            Manager(level).SaveCheckpointState();
            Assert.All(PreferenceKeys.CheckpointSnapshot, key => Assert.True(preferences.HasKey(key), key));

            level.Runtime.Quit();
            level.Frame();
            Assert.All(PreferenceKeys.CheckpointSnapshot, key => Assert.False(preferences.HasKey(key), key));
        }

        using var next = new LevelFixture(roots => roots.Add(LevelFixture.Manager(timeRemaining: 300, initialDelay: 5)), preferences);
        next.Frame();
        Assert.Equal(300, Manager(next).timeRemaining);
        Assert.Equal(0, Manager(next).TotalCoinsPicked);
    }

    [Fact]
    public void SecondManager_DestroysItself_WithoutTicking()
    {
        using var level = new LevelFixture(roots =>
        {
            roots.Add(LevelFixture.Manager(400));
            SceneObject second = LevelFixture.Manager(400);
            second.Name = "SecondManager";
            roots.Add(second);
        });
        // Fetched before any frame runs, because the object is gone after the run; the kept
        // reference still lets the test read that its time stayed at 400 while the first manager
        // ticked twice.
        GameManager second = level.Find<GameManager>("SecondManager");
        level.RunFor(1.5f);

        Assert.False(second.Exists());
        Assert.Equal(400, second.timeRemaining);
        Assert.Same(Manager(level), GameManager.instance);
        Assert.Equal(398, Manager(level).timeRemaining);
    }
}
