/*
 * Checks that the jump tutorial appears on the first entry into its volume and stays away in a
 * later run that finds the same preferences on disk. A run is imitated by opening a new store on
 * one temporary folder and building the level again with it. The first frame must run before the
 * volume is entered, since that is when the controller writes its starting flag and checks its
 * panel.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Level;

public sealed class JumpTutorialTests : IDisposable
{
    /// <summary>
    /// A name unique to this instance, and so to one test, keeps saved flags from leaking between
    /// tests.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory test never opens a store here, so the folder may not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A store as a new run of the game finds it on disk.</summary>
    private PreferenceStore OpenStore() => PreferenceStore.Open(_folder, TextWriter.Null);

    /// <summary>
    /// The panel starts inactive, so finding it active later means the tutorial opened it. The hero
    /// stands clear of the volume and is moved by nothing, which leaves Enter as the one way in.
    /// </summary>
    private static LevelFixture Level(PreferenceStore preferences) => new(roots =>
    {
        roots.Add(LevelFixture.Manager(timeRemaining: 400));
        var panel = new SceneObject("TutorialPanel");
        panel.SetActive(false);
        roots.Add(panel);
        roots.Add(LevelFixture.Volume<JumpTutorialController>("Tutorial", new Vec3(2f, 0f, 0f), out JumpTutorialController tutorial));
        tutorial.tutorialPanel = panel;
        roots.Add(LevelFixture.Mover("Hero", KnownTags.Player, new Vec3(-5f, 0f, 0f)));
    }, preferences);

    /// <summary>
    /// Does nothing when the tutorial object no longer exists, since the null check skips the whole
    /// chain.
    /// </summary>
    private static void Enter(LevelFixture level) =>
        level.Scene.Find("Tutorial")?.GetComponent<JumpTutorialController>()!.OnVolumeEntered(level.Find<BoxCollider>("Hero"));

    [Fact]
    public void JumpTutorial_ShowsOncePerInstallation_StoppingTimeUntilClosed()
    {
        using (LevelFixture level = Level(OpenStore()))
        {
            level.Frame();
            // Reads through a freshly opened store, so the checks see what was saved to disk
            // rather than values held in memory.
            Assert.True(OpenStore().HasKey(PreferenceKeys.FirstTimeGamePlayed));
            Assert.Equal(0, OpenStore().GetInt(PreferenceKeys.FirstTimeGamePlayed));

            Enter(level);
            level.Frame();
            Assert.True(level.Scene.FindByPath("TutorialPanel")!.ActiveSelf);
            Assert.Equal(0f, level.Runtime.Clock.TimeScale);
            Assert.Null(level.Scene.Find("Tutorial"));
            Assert.Equal(1, OpenStore().GetInt(PreferenceKeys.FirstTimeGamePlayed));

            // Time stands still behind the panel, so the countdown does too.
            int seconds = level.Find<GameManager>("GameManager").timeRemaining;
            level.RunFor(3f);
            Assert.Equal(seconds, level.Find<GameManager>("GameManager").timeRemaining);
        }

        using LevelFixture later = Level(OpenStore());
        // The stored 1 makes this entry do nothing: the panel stays closed, the volume stays in
        // the scene and time keeps running.
        later.Frame();
        Enter(later);
        later.Frames(5);
        Assert.Equal(1, later.Preferences.GetInt(PreferenceKeys.FirstTimeGamePlayed));
        Assert.False(later.Scene.FindByPath("TutorialPanel")!.ActiveSelf);
        Assert.NotNull(later.Scene.Find("Tutorial"));
        Assert.Equal(1f, later.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The level loads without complaint; the error comes from the first frame and names both the
    /// object and the field left unset.
    /// </summary>
    [Fact]
    public void JumpTutorial_NamesTheMissingPanel()
    {
        var store = PreferenceStore.InMemory();
        using var level = new LevelFixture(roots => roots.Add(LevelFixture.Volume<JumpTutorialController>("Tutorial", Vec3.Zero, out _)), store);
        var error = Assert.Throws<InvalidOperationException>(() => level.Frame());
        Assert.Contains("'Tutorial'", error.Message);
        Assert.Contains("tutorialPanel", error.Message);
    }
}
