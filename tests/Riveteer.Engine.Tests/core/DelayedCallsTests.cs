/*
 * Checks that DelayedCalls delivers each call in the frame and order a waiting sequence would,
 * drops calls when the owner is destroyed, and stops allocating once warmed up. A Caller component
 * owns the calls and logs each as "what@frame". Make puts it in a one-scene runtime that the test
 * must dispose, and tests pass time by stepping 60 frames to the second.
 */
using System.Collections;
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

public sealed class DelayedCallsTests
{
    private sealed class Caller : Component
    {
        public readonly List<string> log = new();
        public DelayedCalls<string> calls = null!;
        public int made;
        /// <summary>
        /// Turns off logging, whose string building would count as allocation in the measured test.
        /// </summary>
        public bool quiet;

        public override void OnCreated() => calls = new DelayedCalls<string>(this, Made);

        private void Made(string what)
        {
            made++;
            if (!quiet) log.Add($"{what}@{Time.FrameCount}");
        }

        public IEnumerator WaitThenLog(float seconds, string what)
        {
            yield return Wait.Seconds(seconds);
            log.Add($"{what}@{Time.FrameCount}");
        }
    }

    private static (Fixture, Caller) Make()
    {
        Caller caller = null!;
        var fx = new Fixture(roots => roots.Add(Fixture.Object("caller", out caller)));
        fx.Frames(1);
        return (fx, caller);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(1f / 60f)]
    [InlineData(1f)]
    public void Call_ComesInTheFrameAndOrder_OfASequenceThatWaitsTheSameSeconds(float seconds)
    {
        (Fixture fx, Caller c) = Make();
        using (fx)
        {
            // 90 frames are 1.5 s, longer than the longest wait, so a round is over before the
            // next begins and later rounds can reuse what earlier ones left.
            for (int round = 0; round < 3; round++)
            {
                c.StartSequence(c.WaitThenLog(seconds, "before"));
                // Started between two sequences with the same wait, so it must also arrive between
                // them, in the same frame.
                c.calls.Start(seconds, "call");
                c.StartSequence(c.WaitThenLog(seconds, "after"));
                fx.Frames(90);
            }
            Assert.Equal(9, c.log.Count);
            for (int i = 0; i < 9; i += 3)
            {
                string frame = c.log[i].Split('@')[1];
                Assert.Equal(new[] { $"before@{frame}", $"call@{frame}", $"after@{frame}" }, c.log.GetRange(i, 3));
            }
        }
    }

    [Fact]
    public void OverlappingCalls_EachComeOnce_AndEndWithTheOwner()
    {
        (Fixture fx, Caller c) = Make();
        using (fx)
        {
            c.calls.Start(0.5f, "first");
            fx.Frames(12);
            c.calls.Start(0.5f, "second");
            Assert.Equal(2, c.calls.Waiting);
            // A 0.5 s delay is 30 frames. After 12 + 20 = 32 frames the first call is through,
            // while the second, started at 12, is due at about 42.
            fx.Frames(20);
            Assert.Single(c.log);
            Assert.StartsWith("first@", c.log[0]);
            Assert.Equal(1, c.calls.Waiting);
            fx.Frames(20);
            Assert.Equal(2, c.log.Count);
            Assert.StartsWith("second@", c.log[1]);

            // Still waiting when its owner is destroyed, so it must neither arrive nor stay
            // counted.
            c.calls.Start(0.5f, "never");
            fx.Scene.Destroy(c.Object);
            fx.Frames(60);
            Assert.Equal(2, c.log.Count);
            Assert.Equal(0, c.calls.Waiting);
        }
    }

    [Fact]
    public void RecurringCalls_AllocateNothing_OnceAsManyAsOverlapHaveBeenMade()
    {
        (Fixture fx, Caller c) = Make();
        using (fx)
        {
            // A 0.1 s delay is six frames, so b starts while a still waits, and the last ten
            // frames let both finish.
            void Cycle()
            {
                c.calls.Start(0.1f, "a");
                fx.Frames(3);
                c.calls.Start(0.1f, "b");
                fx.Frames(10);
            }
            c.quiet = true;
            for (int i = 0; i < 3; i++) Cycle();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Cycle();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // 3 warm-up and 50 measured cycles of two calls each: 53 × 2 = 106, so no call was
            // lost.
            Assert.Equal(106, c.made);
        }
    }
}
