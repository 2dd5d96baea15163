/*
 * Times a physics step two ways and reports the engine layer's cost beside that of a bare Jitter2
 * world. Run calls MeasureOurs and then MeasureBare; each builds its own level through BuildLevel,
 * warms up and returns one time in milliseconds per measured step. On our side QueryLoad makes the
 * mover, ray and overlap calls from its physics hook, while the bare loop issues its tree queries
 * itself. A change to the position or size of a query on one side must be repeated on the other,
 * or the ratio stops comparing like with like.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Riveteer.Engine;

namespace Riveteer.Bench;

/// <summary>
/// A physics step of a level-sized world through our engine layer, against the same bodies and
/// queries in a bare Jitter2 world stepped in the same run.
/// </summary>
public static class PhysicsBench
{
    private const int StaticBoxes = 600;
    private const int DynamicBodies = 60;
    private const int Volumes = 20;
    private const int RayCasts = 30;
    private const int Overlaps = 5;
    private const int WarmupSteps = 300;
    private const int MeasuredSteps = 2000;

    public static void Run(BenchReport report)
    {
        double[] ours = MeasureOurs(out double allocatedPerStep);
        double[] bare = MeasureBare();
        double oursMedian = Percentile(ours, 0.5), oursP99 = Percentile(ours, 0.99), bareMedian = Percentile(bare, 0.5);
        Console.WriteLine(FormattableString.Invariant($"physics: ours median {oursMedian:0.000} ms, bare Jitter2 median {bareMedian:0.000} ms"));
        report.Add("physics.step_median_ms", oursMedian, "ms", 0.5, "lower");
        report.Add("physics.step_p99_ms", oursP99, "ms", null, "lower");
        report.Add("physics.vs_bare_ratio", oursMedian / bareMedian, "ratio", 1.3, "lower");
        report.Add("physics.alloc_bytes_per_step", allocatedPerStep, "bytes", 0, "lower");
    }

    /// <summary>Walks the mover and runs the queries every step, as the hero and enemies do.</summary>
    private sealed class QueryLoad : Component
    {
        /// <summary>
        /// Reused by every overlap query, so that no result array is made inside the steps whose
        /// allocation is reported.
        /// </summary>
        private readonly Collider[] _results = new Collider[8];
        private CharacterMover _mover = null!;
        private float _direction = 1f;

        public override void OnFirstFrame() => _mover = GetComponent<CharacterMover>()!;

        public override void OnPhysicsStep()
        {
            // Between x 20 and 280 the direction stays as it was, so the hero turns only near the
            // ends of the 300 tiles and does not walk off them.
            if (Transform.Position.x > 280f) _direction = -1f;
            if (Transform.Position.x < 20f) _direction = 1f;
            // With a step length of 0.02 this is a move of (0.1, -0.04, 0), the fixed sweep
            // MeasureBare uses; the two match only at that length. The downward part keeps
            // pressing the mover towards the ground.
            _mover.Move(new Vec3(5f * _direction, -2f, 0) * GameClock.PhysicsStepLength);
            PhysicsWorld physics = Scene.Physics;
            for (int i = 0; i < RayCasts; i++)
            {
                physics.Raycast(new Vec3(i * 10f + 0.3f, 5f, 0), Vec3.Down, 10f, Layers.AllMask, out RaycastHit _);
            }
            for (int i = 0; i < Overlaps; i++)
            {
                physics.OverlapBox(new Vec3(i * 50f + 1f, 0.05f, 0), new Vec3(0.5f, 0.1f, 0.5f), Quat.Identity, _results, Layers.AllMask);
            }
        }
    }

    private static List<SceneObject> BuildLevel()
    {
        var roots = new List<SceneObject>();
        for (int i = 0; i < StaticBoxes; i++)
        {
            // Ground tiles with a few raised rows, as a level's tile map makes.
            var tile = new SceneObject("Tile") { Layer = Layers.Default };
            // Tiles 0 to 299 form the ground at x 0 to 299. Tiles 300 to 599 go over the same x
            // again at heights 6.5 to 12.5: tile 300 is at x 0, y 12.5 (300 % 7 is 6) and tile 301
            // at x 1, y 6.5.
            tile.Transform.Position = new Vec3(i % 300, i < 300 ? -0.5f : 6.5f + (i % 7), 0);
            tile.AddComponent<BoxCollider>();
            roots.Add(tile);
        }
        for (int i = 0; i < DynamicBodies; i++)
        {
            var enemy = new SceneObject("Enemy") { Layer = Layers.Enemy };
            enemy.Transform.Position = new Vec3(5f + i * 4.8f, 0.5f, 0);
            enemy.AddComponent<BoxCollider>().size = new Vec3(0.8f, 0.8f, 0.8f);
            enemy.AddComponent<Rigidbody>();
            roots.Add(enemy);
        }
        for (int i = 0; i < Volumes; i++)
        {
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vec3(7f + i * 15f, 1.5f, 0);
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.size = new Vec3(2, 3, 2);
            box.isTrigger = true;
            roots.Add(zone);
        }
        var hero = new SceneObject("Hero") { Layer = Layers.Player };
        hero.Transform.Position = new Vec3(20f, 0.05f, 0);
        CharacterMover mover = hero.AddComponent<CharacterMover>();
        // Added to the hero's height of 0.05, this gives the 1.05 from which MeasureBare sweeps
        // its capsule.
        mover.center = new Vec3(0, 1, 0);
        hero.AddComponent<QueryLoad>();
        roots.Add(hero);
        return roots;
    }

    private static double[] MeasureOurs(out double allocatedPerStep)
    {
        using var runtime = new Runtime(new RuntimeOptions { Scenes = new CodeSceneSource().Add("level", _ => BuildLevel()) });
        Scene scene = runtime.LoadSceneNow("level");
        long warmUpStart = Stopwatch.GetTimestamp();
        // Warm-up runs whole frames, whereas the measured loop calls just the three physics
        // stages, so other frame work stays out of the times.
        for (int i = 0; WarmUp.Continues(i, WarmupSteps, warmUpStart); i++) runtime.RunFrame(GameClock.PhysicsStepLength);
        var times = new double[MeasuredSteps];
        // Read after the times array is made, so that array is not counted. The counter covers
        // this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.RunPhysicsHooks();
            scene.Physics.Step(GameClock.PhysicsStepLength);
            scene.Physics.DeliverEvents();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocatedPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredSteps;
        return times;
    }

    /// <summary>
    /// Add can be readonly because it changes the list and not the struct. Items must be set before
    /// the sink is passed to a query.
    /// </summary>
    private struct Collect : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;
        public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    private static double[] MeasureBare()
    {
        // The same solver settings as ours, so the comparison is of the wrapper alone.
        using var bare = new BareWorld();
        foreach (SceneObject o in BuildLevel())
        {
            // The hero has no BoxCollider and is left out here; the capsule sweep below stands in
            // for its mover.
            if (o.GetComponent<BoxCollider>() is { } box) bare.Add(box);
        }
        World world = bare.World;
        var candidates = new List<IDynamicTreeProxy>();
        var heroPosition = new JVector(20f, 1.05f, 0);
        var times = new double[MeasuredSteps];
        long warmUpStart = Stopwatch.GetTimestamp();
        int warmUpSteps = 0;
        // The bound moves while warm-up lasts: each warm-up step raises warmUpSteps to i + 1. If
        // warm-up first ends at i = 400, warmUpSteps stays 400, step 400 fills times[0] and the
        // loop stops after step 2399.
        for (int i = 0; i < warmUpSteps + MeasuredSteps; i++)
        {
            // Still warming up: this step counts as warm-up and measuring starts one later.
            if (i == warmUpSteps && WarmUp.Continues(i, WarmupSteps, warmUpStart)) warmUpSteps++;
            long start = Stopwatch.GetTimestamp();
            JQuaternion upright = JQuaternion.Identity;
            var sweep = new JVector(0.1f, -0.04f, 0);
            world.DynamicTree.SweepCastCapsule(0.5f, 0.5f, upright, heroPosition, sweep, null, null, out _, out _, out _, out _, out _);
            for (int r = 0; r < RayCasts; r++)
            {
                world.DynamicTree.RayCast(new JVector(r * 10f + 0.3f, 5f, 0), -JVector.UnitY, 10f, null, null, out _, out _, out _);
            }
            for (int q = 0; q < Overlaps; q++)
            {
                candidates.Clear();
                var sink = new Collect { Items = candidates };
                var centre = new JVector(q * 50f + 1f, 0.05f, 0);
                var half = new JVector(0.5f, 0.1f, 0.5f);
                var bounds = new JBoundingBox(centre - half, centre + half);
                world.DynamicTree.Query(ref sink, bounds);
            }
            world.Step(GameClock.PhysicsStepLength, multiThread: false);
            if (i >= warmUpSteps) times[i - warmUpSteps] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy, so the caller's times keep their step order. The rank is rounded down without
    /// interpolation: for 2000 values, 0.5 picks index 999 and 0.99 picks index 1979. The array
    /// must not be empty.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
