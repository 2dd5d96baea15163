/*
 * Loads whole scenes by name into a headless runtime, lets them play, and checks where bosses,
 * walls, enemies and hazards are during or after a stretch of game time. Each test builds a
 * SceneRun, looks up its objects in the loaded scene, then steps time through RunFor or, where no
 * frame may be missed, the FrameStepper. Arena tests either start with the hero in place, walk it
 * in by holding the horizontal axis, or replay a recorded input script. A SceneRun must be
 * disposed at the end of its test, because it also clears static managers that the next run would
 * otherwise inherit.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Bosses;

/// <summary>The enemy yard and the arena and hazard fixtures, loaded from their scene files and left to run.</summary>
public sealed class EnemySceneTests
{
    private sealed class SceneRun : IDisposable
    {
        /// <summary>
        /// The model library and the audio are attached before the scene loads, so objects that
        /// look for them while loading can find them. The seed defaults to 1, which gives the
        /// random draws of each run the same starting point.
        /// </summary>
        public SceneRun(string scene, ulong seed = 1)
        {
            Runtime = new Runtime(new RuntimeOptions { Seed = seed, Scenes = new GameFiles.Scenes(), Preferences = PreferenceStore.InMemory() });
            Runtime.SetService(GameModels.CreateLibrary());
            new AudioService(new HeadlessAudioOutput()).Attach(Runtime);
            Runtime.LoadSceneNow(scene);
            Stepper = new FrameStepper(Runtime);
        }

        public Runtime Runtime { get; }
        public FrameStepper Stepper { get; }

        public void RunFor(float seconds) => Stepper.RunFor(seconds);

        public void Dispose()
        {
            // These statics outlive the runtime, so without clearing them a later test could reach
            // managers that belong to a disposed scene.
            GameManager.instance = null;
            SoundManager.instance = null;
            Runtime.Dispose();
        }
    }

    [Fact]
    public void EnemyYard_KeepsEachEnemyOnItsBeat_ForHalfAMinuteOfPlay()
    {
        using var run = new SceneRun("EnemyYard");
        Scene scene = run.Runtime.Scene;
        var drillers = new List<DrillerController>();
        scene.FindComponents(drillers);
        NailCopterControllerCannon cannon = scene.Find("NailCopter")!.GetComponentInChildren<NailCopterControllerCannon>()!;
        // LastNail is sampled once a second and the set keeps a nail only once, so its count is of
        // different nails, not of samples that found one.
        var nails = new HashSet<SceneObject>();

        for (int second = 0; second < 30; second++)
        {
            run.RunFor(1f);
            if (cannon.LastNail != null) nails.Add(cannon.LastNail);
            float jellyX = scene.Find("Jelly")!.Transform.Position.x;
            // Checked after each second, not only at the end, so a jelly that strays and later
            // returns is still caught if it is outside at a sample.
            Assert.InRange(jellyX, 12f, 20f);
            foreach (DrillerController driller in drillers)
            {
                Vec3 p = driller.Transform.Position;
                Assert.True(p.y > 0f && p.y < 2f, $"{driller.Object.Name} left the ground: {p}");
            }
        }

        Assert.True(nails.Count >= 4, $"the nail copter fired {nails.Count} nails in 30 s");
    }

    /// <summary>
    /// No input is given: the hero already stands in the arena's volume when the scene loads, so
    /// time alone must start the fight. The wall is held to within 0.03 of its closed height, while
    /// the boss is moving by then and only has to be within its flying range.
    /// </summary>
    [Fact]
    public void CopterArenaFixture_ClosesAndStartsTheFight_WithHeroInsideItsVolume()
    {
        using var run = new SceneRun("CopterArenaFixture");
        Scene scene = run.Runtime.Scene;
        var boss = scene.FindByPath("Arena/CopterBoss")!.GetComponent<CopterBoss>()!;

        run.RunFor(12f);

        Assert.True(boss.Enabled);
        Assert.InRange(scene.FindByPath("Arena/LeftWall")!.Transform.Position.y, 8.24f - 0.03f, 8.24f + 0.03f);
        Assert.InRange(boss.Transform.Position.y, 1.5f, 9.5f);
        Assert.InRange(boss.Transform.Position.x, 129f, 151f);
    }

    // The boss's cannon hangs below its hull and reaches the bottom router first; the hull must
    // still be turned there, not sink to the floor and sweep along it.
    [Fact]
    public void CopterArenaFixture_BossTurnsAtTheBottomRouter_AndNeverSinksToTheFloor()
    {
        using var run = new SceneRun("CopterArenaFixture");
        Scene scene = run.Runtime.Scene;
        var boss = scene.FindByPath("Arena/CopterBoss")!.GetComponent<CopterBoss>()!;
        run.RunFor(12f);
        Assert.True(boss.Enabled);

        // Starts at the largest float so that the first frame replaces it. If the loop ran no
        // frame, it would stay there and fail the range check below. The loop also ends once the
        // boss is gone, before its position would be read again.
        float lowest = float.MaxValue;
        for (int i = 0, frames = run.Stepper.FramesIn(90f); i < frames && boss.Exists(); i++)
        {
            run.Stepper.Frame();
            lowest = MathF.Min(lowest, boss.Transform.Position.y);
        }

        // Turned when its belly meets the router's top at 1.6: its centre no lower than about 2.2.
        Assert.InRange(lowest, 2.0f, 3.0f);
    }

    [Fact]
    public void CaveArenaFixture_ClosesWhenTheHeroWalksIn_AndTheStomperFightsInsideIt()
    {
        using var run = new SceneRun("CaveArenaFixture");
        Scene scene = run.Runtime.Scene;
        var boss = scene.FindByPath("CaveArena/Boss")!.GetComponent<StomperController>()!;
        Transform leftWall = scene.FindByPath("CaveArena/LeftWall")!.Transform;
        // The axis stays held until it is set back, so the hero walks for 1.6 s and then stands
        // still while the wall has 6 s to close.
        run.Runtime.Input.SetAxisRaw(InputState.Horizontal, 1f);
        run.RunFor(1.6f);
        run.Runtime.Input.SetAxisRaw(InputState.Horizontal, 0f);
        run.RunFor(6f);

        Assert.True(boss.Enabled);
        Assert.InRange(leftWall.Position.y, 6.9f, 7f);
        for (int second = 0; second < 40; second++)
        {
            run.RunFor(1f);
            Vec3 p = boss.Transform.Position;
            Assert.InRange(p.x, 130f, 150f);
            Assert.InRange(p.y, 0.5f, 6f);
        }
    }

    [Fact]
    public void FoundryFixture_JetsBurnInTurnAlongTheRow_AndTheBallsLeapFromThePoolAndComeBack()
    {
        using var run = new SceneRun("FoundryFixture");
        Scene scene = run.Runtime.Scene;
        var jets = new List<FireShootController>();
        scene.FindComponents(jets);
        var balls = new List<PopupLavaBallController>();
        scene.FindComponents(balls);
        // -1 marks a jet that has not been lit, since game time does not go below zero. Two
        // neighbours that never lit would differ by 0 and so fail the 0.4 s check.
        var firstLit = new float[jets.Count];
        Array.Fill(firstLit, -1f);
        var burningFrames = new int[jets.Count];
        var top = new float[balls.Count];
        var rest = new float[balls.Count];
        // The rest heights are read before any frame runs, because a ball may already have left
        // its rest after the first one.
        for (int b = 0; b < balls.Count; b++) rest[b] = balls[b].Transform.Position.y;
        int frames = run.Stepper.FramesIn(12f);

        for (int frame = 0; frame < frames; frame++)
        {
            run.Stepper.Frame();
            for (int j = 0; j < jets.Count; j++)
            {
                // Frames are stepped singly so that the first lit frame is caught and each burning
                // frame is counted; sampling once a second would lose both.
                if (!jets[j].IsBurning) continue;
                burningFrames[j]++;
                if (firstLit[j] < 0f) firstLit[j] = run.Runtime.Clock.GameTime;
            }
            for (int b = 0; b < balls.Count; b++)
            {
                float y = balls[b].Transform.Position.y;
                Assert.True(y > rest[b] - 0.3f, $"{balls[b].Object.Name} sank to {y}");
                top[b] = MathF.Max(top[b], y - rest[b]);
            }
        }

        // The counts are asserted along with the loops because a loop over an empty list passes
        // without checking anything.
        Assert.Equal(6, jets.Count);
        // 0.4 s apart, to within the frame a due call waits for.
        for (int j = 1; j < jets.Count; j++) Assert.InRange(firstLit[j] - firstLit[j - 1], 0.4f - 0.021f, 0.4f + 0.021f);
        // 1 s of every 3: a third of the time, give or take the first offsets.
        foreach (int burning in burningFrames) Assert.InRange(burning / (float)frames, 0.25f, 0.36f);
        Assert.Equal(2, balls.Count);
        // The leaps are heights above each ball's own rest and start at 0, so a ball that never
        // left the pool fails the lower bound.
        Assert.All(top, leap => Assert.InRange(leap, 2.5f, 4f));
        Assert.False(scene.Find("Hero")!.GetComponent<PlayerController>()!.IsGameOver);
    }

    [Fact]
    public void FoundryFixture_ArenaClosesOnTheHero_AndTheShipReleasesItsWaveInsideIt()
    {
        using var run = new SceneRun("FoundryFixture");
        Scene scene = run.Runtime.Scene;
        var ship = scene.FindByPath("CaveArena/Boss")!.GetComponent<AlienScript>()!;
        Transform leftWall = scene.FindByPath("CaveArena/LeftWall")!.Transform;
        // The hero is put down just short of the arena, whose inner side starts near x = 64.3, so
        // that it still enters by walking and not by being placed inside.
        scene.Find("Hero")!.Transform.Position = new Vec3(63f, 0f, 0f);
        run.Runtime.Input.SetAxisRaw(InputState.Horizontal, 1f);
        run.RunFor(1f);
        run.Runtime.Input.SetAxisRaw(InputState.Horizontal, 0f);
        run.RunFor(6f);

        Assert.True(ship.Enabled);
        Assert.InRange(leftWall.Position.y, 6.9f, 7f);
        // The ship keeps its height while it releases the wave, whatever its enemies touch on the way out.
        for (int i = 0, frames = run.Stepper.FramesIn(16f); i < frames; i++)
        {
            run.Stepper.Frame();
            Assert.InRange(ship.Transform.Position.y, 5.55f, 5.8f);
        }
        // Seven jellies, all inside the arena, on its floor or falling to it.
        var jellies = new List<JellyController>();
        scene.FindComponents(jellies);
        Assert.Equal(7, jellies.Count);
        foreach (JellyController jelly in jellies)
        {
            Vec3 p = jelly.Transform.Position;
            Assert.InRange(p.x, 64.3f, 85.7f);
            Assert.InRange(p.y, 0.3f, 6f);
        }
        Vec3 at = ship.Transform.Position;
        // The ship is kept 1.7 further in than the jellies on both sides, so its centre must be
        // between x = 66 and x = 84.
        Assert.InRange(at.x, 64.3f + 1.7f, 85.7f - 1.7f);
        Assert.InRange(at.y, 5.6f, 5.8f);
    }

    // The fight recorded by tools/LevelPilot (ROUTE=cave): stomps alone, hopping the nails.
    [Fact]
    public void CaveArenaFixture_RecordedFight_KnocksTheStomperOutByStomps_AndTheArenaOpens()
    {
        // GetDirectoryName steps from the scenes root up to its parent, and the recording is found
        // from there. Its inputs fit only the fight they were recorded in, so the recording's own
        // seed is used, or 1 when it has none.
        var recording = Riveteer.Input.InputScript.Load(Path.Combine(Path.GetDirectoryName(ScenePaths.FindScenesRoot())!, "tests", "playthroughs", "CaveArenaFight.input"));
        using var run = new SceneRun("CaveArenaFixture", recording.Seed ?? 1);
        var input = new Riveteer.Input.ScriptedInput(recording);
        run.Runtime.InputSource = input;
        Scene scene = run.Runtime.Scene;
        var boss = scene.FindByPath("CaveArena/Boss")!.GetComponent<StomperController>()!;
        Transform leftWall = scene.FindByPath("CaveArena/LeftWall")!.Transform;
        var hero = scene.FindWithTag(KnownTags.Player)!.GetComponent<PlayerController>()!;
        var manager = scene.FindByPath("GameManager")!.GetComponent<GameManager>()!;

        // Runs until the script has ended and the wall has risen past 18.9. If that never happens,
        // the limit of 1800 frames ends the loop and the assertions below report the failure.
        for (int frame = 0; frame < 60 * 30 && !(input.Finished && leftWall.Position.y > 18.9f); frame++) run.Runtime.RunFrame(FrameStepper.GameFrame);

        Assert.True(boss.IsKnockedOut);
        Assert.False(hero.IsGameOver);
        // Equality shows that the stomper was scored once and that nothing else added to the
        // score.
        Assert.Equal(StomperController.Score, manager.Score);
        Assert.InRange(leftWall.Position.y, 18.9f, 19.1f);
    }
}
