/*
 * Checks the volumes of a level: what they do when the hero enters, and that another body leaves
 * them unmoved. Entries come about in two ways: by real movement through the physics, or by
 * calling OnVolumeEntered directly where a repeat or a foreign body must be certain to reach the
 * handler. Results are read from the preference store, the scene objects and the hero's state
 * after some frames have run.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Level;

public class LevelTriggerTests
{
    [Fact]
    public void Checkpoint_SavesCountersOfThatMoment_AndFiresOncePerLoad_WhenABodyMovesThrough()
    {
        using var level = new LevelFixture(roots =>
        {
            // A delay longer than the test keeps the time at 300, so the saved value is exact.
            roots.Add(LevelFixture.Manager(timeRemaining: 300, initialDelay: 100));
            roots.Add(LevelFixture.Checkpoint(new Vec3(2f, 0f, 0f)));
            SceneObject hero = LevelFixture.Mover("Hero", KnownTags.Player, new Vec3(-1f, 0f, 0f));
            var body = hero.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.allowedMotion = AllowedMotion.PlaneXY;
            roots.Add(hero);
        });
        level.Frame();
        GameManager manager = level.Find<GameManager>("GameManager");
        manager.CoinPickedUp(3);
        // The hero's front edge starts at -0.75 and the checkpoint begins at 1.5. At 5 units a
        // second the gap of 2.25 takes 0.45 s, just inside the 0.5 s run.
        level.Find<Rigidbody>("Hero").Velocity = new Vec3(5f, 0f, 0f);

        level.RunFor(0.5f);
        Assert.Equal(15, level.Preferences.GetInt(PreferenceKeys.Score));
        Assert.Equal(3, level.Preferences.GetInt(PreferenceKeys.PickedCoins));
        Assert.Equal(300, level.Preferences.GetInt(PreferenceKeys.TimeRemaining));
        Assert.Equal(1, level.Preferences.GetInt(PreferenceKeys.ReachedCheckpoint));
        Assert.True(level.Find<Animator>("Checkpoint").GetBool(CheckpointController.PlayerReachedCheckpoint));
        Assert.False(level.Find<BoxCollider>("Checkpoint").Enabled);

        // Back through it with more points: the snapshot stays as it was.
        manager.EnemyDestroyed(100);
        level.Find<Rigidbody>("Hero").Velocity = new Vec3(-5f, 0f, 0f);
        level.RunFor(1f);
        // The collider is already disabled, so the handler is called directly to show that it too
        // refuses a second save. The live score is 115 by now, the stored one still 3 × 5 = 15.
        level.Find<CheckpointController>("Checkpoint").OnVolumeEntered(level.Find<BoxCollider>("Hero"));
        Assert.Equal(15, level.Preferences.GetInt(PreferenceKeys.Score));
    }

    /// <summary>
    /// The jelly differs from the hero in its tag, which is what the volumes must go by. It stands
    /// clear of them, so the calls in the loop are its only entries.
    /// </summary>
    [Fact]
    public void Volumes_IgnoreAnythingButTheHero()
    {
        using var level = new LevelFixture(roots =>
        {
            roots.Add(LevelFixture.Manager());
            roots.Add(LevelFixture.MainCamera(new Vec3(0f, 0f, -6f)));
            roots.Add(LevelFixture.Checkpoint(new Vec3(2f, 0f, 0f)));
            roots.Add(LevelFixture.Volume<GameOverTrigger>("Pit", new Vec3(4f, -3f, 0f), out _));
            roots.Add(LevelFixture.Volume<CameraOffseter>("Zone", new Vec3(6f, 0f, 0f), out CameraOffseter zone));
            zone.verticalPosition = 4f;
            var panel = new SceneObject("TutorialPanel");
            panel.SetActive(false);
            roots.Add(panel);
            roots.Add(LevelFixture.Volume<JumpTutorialController>("Tutorial", new Vec3(8f, 0f, 0f), out JumpTutorialController tutorial));
            tutorial.tutorialPanel = panel;
            roots.Add(LevelFixture.Mover("Jelly", "Untagged", new Vec3(0f, 0f, 0f)));
        });
        level.Frame();
        Collider enemy = level.Find<BoxCollider>("Jelly");
        foreach (string volume in new[] { "Checkpoint", "Pit", "Zone", "Tutorial" })
        {
            SceneObject obj = level.Scene.Find(volume)!;
            // The event goes to all components of the object, so the test need not know which one
            // handles it.
            for (int i = 0; i < obj.ComponentCount; i++) obj.GetComponentAt(i).OnVolumeEntered(enemy);
        }
        // Half a second of frames gives a delayed or gradual reaction, such as a camera move, time
        // to show.
        level.Frames(30);

        Assert.False(level.Preferences.HasKey(PreferenceKeys.ReachedCheckpoint));
        Assert.True(level.Find<BoxCollider>("Checkpoint").Enabled);
        Assert.Equal(0f, level.Scene.Find("Camera")!.Transform.Position.y);
        Assert.False(level.Scene.FindByPath("TutorialPanel")!.ActiveSelf);
        Assert.NotNull(level.Scene.Find("Tutorial"));
        Assert.Equal(1f, level.Runtime.Clock.TimeScale);
        Assert.Equal(0, level.Preferences.GetInt(PreferenceKeys.FirstTimeGamePlayed));
    }

    /// <summary>
    /// Without the power-up the hit ends the game; with it the hit costs the power-up and the game
    /// goes on, so HasPowerUp is false in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void GameOverVolume_DamagesTheHeroOncePerEntry(bool wearsPowerUp, bool expectGameOver, bool expectPowerUp)
    {
        using var world = new HeroFixture()
            .With(roots => roots.Add(LevelFixture.Volume<GameOverTrigger>("Pit", new Vec3(3f, 1f, 0f), out _)))
            .Load();
        if (wearsPowerUp) world.Hero.CharacterHasPickedBeer();
        world.SetAxis(InputState.Horizontal, 1f);
        // The volume spans x 2.5 to 3.5. The second condition ends the wait for a hero who
        // survives the hit and walks out at the far side.
        world.RunUntil(() => world.Hero.IsGameOver || world.Position.x > 3.5f);
        // Runs on after the hit so that a second one from the same entry would show: it would find
        // the hero without his power-up and end the game.
        world.RunFor(0.5f);

        Assert.Equal(expectGameOver, world.Hero.IsGameOver);
        Assert.Equal(expectPowerUp, world.Hero.HasPowerUp);
    }
}
