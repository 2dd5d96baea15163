/*
 * Pins down the order and timing of the runtime's frame loop: hooks, sequences, scheduled calls,
 * physics steps, drawing, pausing, quitting and scene loads. Probe components write into a log or
 * count their calls, and each test steps frames by hand and compares the result. Frames last 1/60
 * s and physics steps 0.02 s, so the expected steps follow from the time left unspent by earlier
 * frames. The last test plays one scene alone and again after another scene, and demands identical
 * logs.
 */
using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// Extends the hook log with what the base does not write: the input hook, a scheduled call and
    /// three endless sequences, one for each kind of wait.
    /// </summary>
    private sealed class OrderProbe : HookLogger
    {
        /// <summary>
        /// A sequence waiting zero seconds resumes in the next frame, not the same one, so
        /// "Sequence" first appears in the second frame.
        /// </summary>
        private static readonly WaitSeconds Tick = new(0f);

        public override void OnFirstFrame()
        {
            base.OnFirstFrame();
            StartSequence(Frames());
            StartSequence(EndOfFrames());
            StartSequence(Steps());
            // The method is found by name, so nothing calls Scheduled directly.
            Schedule(nameof(Scheduled), 0f);
        }

        private IEnumerator Frames()
        {
            while (true) { yield return Tick; Write("Sequence"); }
        }

        private IEnumerator EndOfFrames()
        {
            while (true) { yield return Wait.EndOfFrame; Write("EndOfFrame"); }
        }

        private IEnumerator Steps()
        {
            while (true) { yield return Wait.PhysicsStep; Write("StepWait"); }
        }

        private void Scheduled() => Write("Scheduled");

        public override void OnInputFrame() => Write(nameof(OnInputFrame));
    }

    /// <summary>
    /// Draws nothing; it writes to the hooks' log so that the place of rendering among them can be
    /// checked.
    /// </summary>
    private sealed class RecordingRenderer : IFrameRenderer
    {
        public List<string> Log = null!;
        public void Render(Scene scene) => Log.Add("draw");
    }

    [Fact]
    public void Frame_RunsHooksInLoopOrder_FromCreationToDestruction()
    {
        var log = new List<string>();
        using var fx = new Fixture(roots =>
        {
            roots.Add(Fixture.Object<OrderProbe>("probe", out var probe));
            probe.log = log;
            probe.label = "p";
        });
        Assert.Equal(new[] { "p:OnCreated", "p:OnActivated" }, log);
        fx.Runtime.Renderer = new RecordingRenderer { Log = log };
        log.Clear();

        // 1/60 s frames and 0.02 s steps: the first frame has no physics step yet. A call scheduled
        // with no delay at the first frame is due in that frame's schedule pass.
        fx.Frames(1);
        Assert.Equal(new[] { "p:OnFirstFrame", "p:OnInputFrame", "p:OnFrame", "p:Scheduled", "draw", "p:EndOfFrame" }, log);

        log.Clear();
        // Two frames make 0.0333 s: one step of 0.02 s, with 0.0133 s left over. The third frame
        // brings that to 0.03 s, again one step.
        fx.Frames(1);
        Assert.Equal(new[] { "p:OnInputFrame", "p:OnPhysicsStep", "p:StepWait", "p:OnFrame", "p:Sequence", "draw", "p:EndOfFrame" }, log);

        log.Clear();
        // Destroy only marks the object. It still gets the whole next frame, and its OnDeactivated
        // and OnDestroyed come after the end-of-frame wait.
        fx.Scene.Destroy(fx.Scene.Find("probe"));
        fx.Frames(1);
        Assert.Equal(new[] { "p:OnInputFrame", "p:OnPhysicsStep", "p:StepWait", "p:OnFrame", "p:Sequence", "draw", "p:EndOfFrame", "p:OnDeactivated", "p:OnDestroyed" }, log);
        Assert.Null(fx.Scene.Find("probe"));
    }

    [Fact]
    public void FirstFrame_WaitsUntilEnabled_ForComponentThatStartsDisabled()
    {
        var log = new List<string>();
        HookLogger later = null!;
        using var fx = new Fixture(roots =>
        {
            roots.Add(Fixture.Object("later", out later, enabled: false));
            later.log = log;
            later.label = "l";
        });
        fx.Frames(5);
        // A disabled component is created with its scene but gets no activation, first frame or
        // frame hooks.
        Assert.Equal(new[] { "l:OnCreated" }, log);

        later.Enabled = true;
        fx.Frames(1);
        // Physics steps are left out because this sixth frame ends at 6/60 = 0.1 s, right on a
        // step boundary, where rounding decides whether a step falls in it.
        Assert.Equal(new[] { "l:OnCreated", "l:OnActivated", "l:OnFirstFrame", "l:OnFrame" }, log.Where(e => !e.EndsWith("OnPhysicsStep")));

        // Switching off and on again must not bring a second OnFirstFrame.
        later.Enabled = false;
        later.Enabled = true;
        fx.Frames(1);
        Assert.Single(log, "l:OnFirstFrame");
    }

    [Fact]
    public void Activation_FollowsTheHierarchy_WhenParentIsDeactivated()
    {
        var log = new List<string>();
        HookLogger child = null!;
        SceneObject parent = null!;
        using var fx = new Fixture(roots =>
        {
            parent = new SceneObject("parent");
            SceneObject c = Fixture.Object("child", out child);
            child.log = log;
            child.label = "c";
            c.Transform.SetParent(parent.Transform);
            roots.Add(parent);
        });
        fx.Frames(1);
        log.Clear();

        parent.SetActive(false);
        fx.Frames(2);
        Assert.Equal(new[] { "c:OnDeactivated" }, log);
        Assert.False(child.IsActiveAndEnabled);

        parent.SetActive(true);
        fx.Frames(1);
        // Index 1, because the log was not cleared and still holds the deactivation at index 0.
        Assert.Equal("c:OnActivated", log[1]);
        Assert.Contains("c:OnFrame", log);
    }

    [Fact]
    public void TimeScaleZero_StopsPhysicsGameWaitsAndSchedules_ButNotRealTimeWaits()
    {
        var counter = new Counter();
        using var fx = new Fixture(roots => roots.Add(Fixture.Object("counter", out Counter c)));
        counter = fx.Scene.Find("counter")!.GetComponent<Counter>()!;
        // One unpaused frame lets OnFirstFrame start the waits and the schedule, so the pause
        // catches them under way.
        fx.Frames(1);
        fx.Runtime.Clock.TimeScale = 0f;
        // 120 frames are 2 s of real time, well past the 0.5 s waits, so only the zero time scale
        // can hold the game-time ones back.
        fx.Frames(120);

        Assert.Equal(0, counter.steps);
        Assert.Equal(0, counter.gameWaits);
        Assert.Equal(0, counter.scheduled);
        Assert.True(counter.realWaits >= 1, "a real-time wait goes on while paused");
        Assert.Equal(121, counter.frames); // frame hooks still run, with a zero delta
        Assert.Equal(Fixture.FrameDelta, fx.Runtime.Clock.GameTime, 4); // only the unpaused first frame counted

        fx.Runtime.Clock.TimeScale = 1f;
        fx.Frames(60);
        // Together with the first frame, 61/60 s of game time has passed, which holds 50 whole
        // steps of 0.02 s; one fewer is allowed for rounding.
        Assert.True(counter.steps >= 49 && counter.steps <= 50, $"steps {counter.steps}");
        Assert.Equal(1, counter.gameWaits);
        // The second repeat falls due close to the last frame, so only the first is required.
        Assert.True(counter.scheduled >= 1);
    }

    private sealed class Counter : Component
    {
        public int frames, steps, gameWaits, realWaits, scheduled;

        public override void OnFirstFrame()
        {
            StartSequence(GameWait());
            StartSequence(RealWait());
            ScheduleRepeating(nameof(Tick), 0.5f, 0.5f);
        }

        public override void OnFrame() => frames++;
        public override void OnPhysicsStep() => steps++;

        private IEnumerator GameWait() { yield return Wait.Seconds(0.5f); gameWaits++; }
        private IEnumerator RealWait() { yield return Wait.RealSeconds(0.5f); realWaits++; }
        private void Tick() => scheduled++;
    }

    [Fact]
    public void Quit_RunsOnQuitOnce_AndStopsTheLoop()
    {
        var log = new List<string>();
        using var fx = new Fixture(roots =>
        {
            roots.Add(Fixture.Object<HookLogger>("q", out var q));
            q.log = log;
            q.label = "q";
        });
        fx.Frames(1);
        fx.Runtime.Quit();
        // Several frames after Quit show that OnQuit is not repeated.
        fx.Frames(3);
        Assert.Single(log, "q:OnQuit");
        Assert.True(fx.Runtime.HasQuit);
    }

    [Fact]
    public void SceneLoad_TakesEffectAtTheNextFrame_AndEndsTheOldScene()
    {
        var log = new List<string>();
        using var fx = new Fixture(roots =>
        {
            roots.Add(Fixture.Object<HookLogger>("old", out var o));
            o.log = log;
            o.label = "old";
        });
        fx.Frames(1);
        fx.Runtime.LoadScene(1);
        // LoadScene only files a request: the old scene stays active until the next frame begins
        // the change.
        Assert.Equal("fixture", fx.Runtime.ActiveSceneName);
        // Taken while the old scene is still there, since its objects cannot be found through the
        // new one.
        SceneObject old = fx.Scene.Find("old")!;
        fx.Frames(1);
        Assert.Equal("other", fx.Runtime.ActiveSceneName);
        Assert.Equal(1, fx.Runtime.ActiveBuildIndex);
        Assert.False(old.Exists());
        Assert.Contains("old:OnDestroyed", log);
        // Unknown names and indexes outside the build list fail at the call itself, not at the
        // next frame.
        Assert.Throws<ArgumentException>(() => fx.Runtime.LoadScene("missing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.Runtime.LoadScene(7));
    }

    /// <param name="framesBefore">frames the run plays in another scene before this one loads, each leaving a different part of a physics step unspent</param>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void SceneLoadedDuringTheRun_WithItsSeedAtTheLoad_PlaysFrameForFrameAsTheSceneRunAlone(int framesBefore)
    {
        // Null plays the scene alone. Otherwise 1, 2, 3 or 10 earlier frames leave about 0.0167,
        // 0.0133, 0.01 or 0.0067 s unspent, and a remainder carried into the new scene would shift
        // its steps.
        Assert.Equal(PlayClockProbe(framesBefore: null), PlayClockProbe(framesBefore));
    }

    private const ulong ProbeSeed = 77;

    /// <summary>
    /// Returns the log of the "probe" scene only. The probe in "before" keeps its own list and
    /// serves to use up random draws, so the generator has moved on before the load.
    /// </summary>
    private static List<string> PlayClockProbe(int? framesBefore)
    {
        var log = new List<string>();
        // The run with an earlier scene starts from seed 1, so its draws can match only if the
        // reseed takes effect at the load.
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = framesBefore == null ? ProbeSeed : 1,
            Scenes = new CodeSceneSource()
                .Add("before", roots => roots.Add(Fixture.Object<ClockProbe>("drawing", out _)))
                .Add("probe", roots =>
                {
                    roots.Add(Fixture.Object("probe", out ClockProbe probe));
                    probe.log = log;
                }),
            Builds = new BuildList(new[] { "before", "probe" }),
        });
        if (framesBefore is int frames)
        {
            runtime.LoadSceneNow("before");
            for (int i = 0; i < frames; i++) runtime.RunFrame(Fixture.FrameDelta);
            // Must come before the load happens, as the seed is applied by the next load and not
            // at once.
            runtime.ReseedAtNextLoad(ProbeSeed);
            runtime.LoadScene("probe");
        }
        else
        {
            runtime.LoadSceneNow("probe");
        }
        // The requested load takes effect within the first of these frames, so both ways of
        // starting give the probe scene the same 12 frames.
        for (int i = 0; i < 12; i++) runtime.RunFrame(Fixture.FrameDelta);
        return log;
    }

    /// <summary>Logs the game time and a random draw at each hook.</summary>
    private sealed class ClockProbe : Component
    {
        public List<string> log = new();

        /// <summary>
        /// The R format writes the time in round-trip precision, so even a last-digit difference
        /// between runs shows up.
        /// </summary>
        private void Write(string hook) => log.Add(FormattableString.Invariant($"{hook} t={Time.GameTime:R} random={Random.Range(0, 1000)}"));

        public override void OnFirstFrame() => Write(nameof(OnFirstFrame));
        public override void OnPhysicsStep() => Write(nameof(OnPhysicsStep));
        public override void OnFrame() => Write(nameof(OnFrame));
    }
}
