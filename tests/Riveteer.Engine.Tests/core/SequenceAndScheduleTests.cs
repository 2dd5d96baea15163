/*
 * Checks when sequences (routines written as enumerators) and calls scheduled by method name run,
 * in what order, and what ends them. The nested components append to a log as they are called, and
 * the tests step the fixture and compare that log, so its order is the evidence. Frames advances
 * in steps of 1/60 s, while a single RunFrame of 1/3 s makes many calls fall due in one pass. The
 * tests run one frame before they start or schedule anything, so the component is already in play.
 */
using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

public class SequenceAndScheduleTests
{
    private sealed class Scripted : Component
    {
        public List<string> log = new();
        public bool flag;

        public IEnumerator Outer()
        {
            log.Add("outer start");
            // Yielding another enumerator runs it as a nested routine; this one goes on only after
            // Inner has ended, its timed wait included.
            yield return Inner();
            log.Add("outer after inner");
            yield return Wait.Until(() => flag);
            log.Add("condition met");
        }

        private IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.Seconds(0.1f);
            log.Add("inner done");
        }

        public IEnumerator Forever()
        {
            // Logs before it yields, so the first tick is written inside StartSequence and one
            // more follows with each frame.
            while (true) { log.Add("tick"); yield return null; }
        }

        public void A() => log.Add("A");
        public void B() => log.Add("B");
        public void C() => log.Add("C");

        public void Again()
        {
            log.Add("again");
            // Schedules itself again with no delay from inside its own call. If a pass also took
            // up calls added during it, this would never let the pass end.
            Schedule(nameof(Again), 0f);
        }
    }

    /// <summary>
    /// Runs the first frame before handing the component over. The caller owns the fixture and has
    /// to dispose it.
    /// </summary>
    private static (Fixture, Scripted) Make()
    {
        Scripted s = null!;
        var fx = new Fixture(roots => roots.Add(Fixture.Object("s", out s)));
        fx.Frames(1);
        return (fx, s);
    }

    [Fact]
    public void Sequence_RunsToFirstWaitAtOnce_ThenNestedRoutinesAndConditions()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            s.StartSequence(s.Outer());
            // No frame has run since StartSequence, so both entries were written during that call,
            // up to the wait in Inner.
            Assert.Equal(new[] { "outer start", "inner" }, s.log);
            fx.Frames(7); // 0.117 s
            Assert.Equal(new[] { "outer start", "inner", "inner done", "outer after inner" }, s.log);
            // The flag is still false, so ten more frames must add nothing to the four entries.
            fx.Frames(10);
            Assert.Equal(4, s.log.Count);
            s.flag = true;
            fx.Frames(1);
            Assert.Equal("condition met", s.log[^1]);
        }
    }

    private sealed class Trio : Component
    {
        public List<string> log = new();
        private bool _timed;

        public IEnumerator FrameByFrame()
        {
            for (int i = 0; i < 3; i++) yield return null;
            log.Add("frames");
        }

        public IEnumerator Timed()
        {
            // Two frames make 0.033 s and three make 0.05 s, so this wait ends in the third frame,
            // together with the three empty yields of FrameByFrame.
            yield return Wait.Seconds(0.04f);
            log.Add("timed");
            _timed = true;
        }

        public IEnumerator Conditional()
        {
            // True in the third frame only if Timed has already resumed in that same pass, which
            // depends on Timed having been started first.
            yield return Wait.Until(() => _timed);
            log.Add("conditional");
        }
    }

    [Fact]
    public void Sequences_ReadyInOnePass_ResumeInStartOrder_AndConditionsSeeEarlierOnes()
    {
        Trio t = null!;
        using var fx = new Fixture(roots => roots.Add(Fixture.Object("t", out t)));
        fx.Frames(1);
        t.StartSequence(t.FrameByFrame()); // waits again each frame, so it queues up behind the others
        t.StartSequence(t.Timed());
        t.StartSequence(t.Conditional());
        fx.Frames(2);
        Assert.Empty(t.log);
        fx.Frames(1); // the third frame, the game-time wait and the condition all end in this pass
        Assert.Equal(new[] { "frames", "timed", "conditional" }, t.log);
    }

    [Fact]
    public void StopAllSequences_EndsEveryRoutineOfTheComponent_EvenWhileDisabled()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            s.StartSequence(s.Forever());
            s.Enabled = false;
            // One tick at the start and one for each of three frames make the four expected.
            fx.Frames(3);
            Assert.Equal(4, s.log.Count); // disabled components' sequences go on
            s.StopAllSequences();
            fx.Frames(3);
            Assert.Equal(4, s.log.Count);
        }
    }

    [Fact]
    public void ScheduledCalls_RunInDueOrder_WithTiesInSchedulingOrder()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            // C is scheduled first but due last. B and A share a delay, so B runs before A because
            // it was scheduled before it, not by name.
            s.Schedule(nameof(Scripted.C), 0.05f);
            s.Schedule(nameof(Scripted.B), 0.01f);
            s.Schedule(nameof(Scripted.A), 0.01f);
            fx.Frames(4); // all three fall due in the same pass
            Assert.Equal(new[] { "B", "A", "C" }, s.log);
        }
    }

    private sealed class Rearming : Component
    {
        public List<string> log = new();

        public void Tick() => log.Add("tick");
        public void EveryFrame() => log.Add("frame");
        public void Arm()
        {
            log.Add("arm");
            Schedule(nameof(Late), 0f);
        }
        public void Stop()
        {
            log.Add("stop");
            CancelSchedule(nameof(Tick));
        }
        public void Late() => log.Add("late");
    }

    [Fact]
    public void ScheduledCalls_InterleaveRepeatsAndCancelInDueOrder_WhenOneLongFrameCoversSeveral()
    {
        Rearming r = null!;
        using var fx = new Fixture(roots => roots.Add(Fixture.Object("r", out r)));
        fx.Frames(1);
        r.ScheduleRepeating(nameof(Rearming.Tick), 0.06f, 0.1f);
        r.ScheduleRepeating(nameof(Rearming.EveryFrame), 0.1f, 0f);
        r.Schedule(nameof(Rearming.Arm), 0.2f);
        r.Schedule(nameof(Rearming.Stop), 0.2f);
        fx.Frames(1); // calls scheduled between frames wait for the next frame's pass; none is due yet
        fx.Runtime.RunFrame(1f / 3f); // covers ticks at 0.06, 0.16, 0.26, the 0.1 repeat and the 0.2 tie
        // Stop, due at 0.2, removes the tick due at 0.26 although the frame reaches past that
        // time. The repeat with interval 0 runs once in the pass instead of looping, and Late,
        // scheduled by Arm during the pass, isn't there yet.
        Assert.Equal(new[] { "tick", "frame", "tick", "arm", "stop" }, r.log);
        r.log.Clear();
        fx.Frames(1); // a call scheduled during a pass waits for the next; the cancelled repeat is gone
        Assert.Equal(new[] { "frame", "late" }, r.log);
        Assert.False(r.IsScheduled(nameof(Rearming.Tick)));
        Assert.True(r.IsScheduled(nameof(Rearming.EveryFrame)));
    }

    private sealed class Caller : Component
    {
        /// <summary>
        /// Null until the test assigns the one list that the callers share; it must be set before
        /// any Call runs.
        /// </summary>
        public List<int> log = null!;
        public int id;

        public void Call() => log.Add(id);
    }

    [Fact]
    public void ScheduledCalls_RunInDueOrder_WhenManyAreWaitingAndSomeAreCancelled()
    {
        // More waiting calls than the queue first holds, with scrambled and tied delays.
        const int Count = 300;
        var log = new List<int>();
        var callers = new Caller[Count];
        using var fx = new Fixture(roots =>
        {
            for (int i = 0; i < Count; i++)
            {
                roots.Add(Fixture.Object($"c{i}", out callers[i]));
                callers[i].log = log;
                callers[i].id = i;
            }
        });
        fx.Frames(1);
        var expected = new List<(float Delay, int Id)>();
        for (int i = 0; i < Count; i++)
        {
            // Gives delays from 0 to 0.245 s in steps of 0.005, out of order: i = 1 gives 0.185, i
            // = 2 gives 0.12. 37 and 50 share no factor, so each delay comes up six times in 300.
            // They are all below 1/3 s, so one long frame covers them.
            float delay = (i * 37 % 50) * 0.005f;
            callers[i].Schedule(nameof(Caller.Call), delay);
            // Takes out 3, 10, 17 and so on up to 297, 43 calls in all, from among the waiting
            // ones; the other 257 must keep their order.
            if (i % 7 == 3) callers[i].CancelSchedule(nameof(Caller.Call));
            else expected.Add((delay, i));
        }
        fx.Runtime.RunFrame(1f / 3f);
        // Ids rise in the order of scheduling, so sorting ties by id states the rule that equal
        // delays run first come, first served.
        Assert.Equal(expected.OrderBy(e => e.Delay).ThenBy(e => e.Id).Select(e => e.Id), log);
    }

    [Fact]
    public void Schedule_WithNoDelay_RunsThisFrame_ButFromInsideACallWaitsForTheNextFrame()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            s.Schedule(nameof(Scripted.Again), 0f);
            fx.Frames(1);
            Assert.Equal(new[] { "again" }, s.log);
            // Each run schedules the next for the frame after it, so two frames add exactly two
            // entries.
            fx.Frames(2);
            Assert.Equal(3, s.log.Count);
        }
    }

    [Fact]
    public void Repeating_CallsAtItsInterval_UntilCancelledByName()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            s.ScheduleRepeating(nameof(Scripted.A), 0.1f, 0.25f);
            // A second repeat under the same name doesn't replace the first: they run side by
            // side, four calls each in the first second, and one cancel by name ends both.
            s.ScheduleRepeating(nameof(Scripted.A), 0.2f, 0.25f);
            s.Schedule(nameof(Scripted.B), 0.3f);
            Assert.True(s.IsScheduled(nameof(Scripted.A)));
            fx.Frames(60); // 1 s: first A at 0.1, 0.35, 0.6, 0.85; second at 0.2, 0.45, 0.7, 0.95
            Assert.Equal(8, s.log.Count(e => e == "A"));
            s.CancelSchedule(nameof(Scripted.A));
            Assert.False(s.IsScheduled(nameof(Scripted.A)));
            fx.Frames(60);
            Assert.Equal(8, s.log.Count(e => e == "A"));
            Assert.Single(s.log, "B");
        }
    }

    [Fact]
    public void Schedule_NamesAnUnknownMethod_ThrowsNamingTypeAndMethod()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            // The name is checked when the call is scheduled, not a second later when it would
            // fall due.
            var e = Assert.Throws<ArgumentException>(() => s.Schedule("Missing", 1f));
            Assert.Contains("Scripted", e.Message);
            Assert.Contains("Missing", e.Message);
        }
    }

    [Fact]
    public void Destroy_EndsSequencesAndSchedules_AndObjectStopsExistingAtEndOfFrame()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            s.StartSequence(s.Forever());
            s.ScheduleRepeating(nameof(Scripted.A), 0f, 0.01f);
            SceneObject obj = s.Object;
            fx.Scene.Destroy(obj);
            Assert.True(obj.Exists()); // still there until the end of this frame
            fx.Frames(1);
            Assert.False(obj.Exists());
            Assert.False(s.Exists());
            // Taken after the frame in which the object goes, so whatever was logged up to then
            // doesn't matter; later frames must add nothing.
            int count = s.log.Count;
            fx.Frames(5);
            Assert.Equal(count, s.log.Count);
            // The entries must be gone from the scene's own lists, not merely passed over, or they
            // would pile up as objects come and go.
            Assert.Equal(0, fx.Scene.Sequences.Count);
            Assert.Equal(0, fx.Scene.Schedules.Count);
        }
    }

    [Fact]
    public void DelayedDestroy_HappensAfterItsGameSeconds_WithChildren()
    {
        (Fixture fx, Scripted s) = Make();
        using (fx)
        {
            var child = new SceneObject("child");
            var parent = fx.Scene.Add(new SceneObject("parent"));
            fx.Scene.Add(child, parent.Transform);
            fx.Scene.Destroy(parent, 0.5f);
            // 29 frames make 0.483 s, just short of the delay, and two more make 0.517 s. Frame 30
            // falls on 0.5 itself, where rounding could decide either way, so the test steps
            // across it.
            fx.Frames(29);
            Assert.True(parent.Exists() && child.Exists());
            fx.Frames(2);
            Assert.False(parent.Exists());
            Assert.False(child.Exists());
            fx.Scene.Destroy(parent); // destroying twice is harmless
            fx.Frames(1);
        }
    }
}
