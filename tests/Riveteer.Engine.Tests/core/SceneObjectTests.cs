/*
 * Exercises scene objects, their transforms and the seeded random source that goes with them.
 * Tests of poses, parenting and active flags build loose SceneObjects with no scene. Those that
 * need lookups, copies or frame hooks open a Fixture, whose callback fills the scene's roots and
 * whose Frames call advances it. Manager and Holder are small components that record what the
 * engine did to them, and AssertNear is the shared tolerance check for vectors.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

public class SceneObjectTests
{
    /// <summary>A scene-wide service claiming its single instance at its first frame, as the game's managers do.</summary>
    private sealed class Manager : Component
    {
        /// <summary>
        /// Each thread has its own slot, so tests running on other threads can't disturb it. A
        /// thread may be used again, though, so the test sets it to null before and after.
        /// </summary>
        [ThreadStatic] public static Manager? instance;

        public override void OnFirstFrame()
        {
            // Exists rather than a null check: nothing here clears the field when its manager is
            // destroyed, and a stale reference must not stop a new manager from claiming the slot.
            if (instance.Exists() && instance != this)
            {
                Destroy(Object);
                // Leaves before the assignment below, or the losing copy would replace the
                // instance it has just yielded to.
                return;
            }
            instance = this;
        }
    }

    [Fact]
    public void SingleInstance_SecondCopyDestroysItself_AndADestroyedInstanceCountsAsAbsent()
    {
        Manager.instance = null;
        Manager first = null!, second = null!;
        using var fx = new Fixture(roots =>
        {
            roots.Add(Fixture.Object("m1", out first));
            roots.Add(Fixture.Object("m2", out second));
        });
        // Both managers get their first frame here, m1 before m2 as they were added, so m1 claims
        // the slot and m2 finds it taken.
        fx.Frames(1);
        Assert.Same(first, Manager.instance);
        Assert.False(second.Object.Exists());

        fx.Runtime.LoadScene("other");
        fx.Frames(1);
        // The field still refers to the first manager, which went with its scene; Exists is what
        // reports it as absent.
        Assert.False(Manager.instance.Exists());
        Manager.instance = null;
    }

    [Theory]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // x turn: up goes to +z, forward to -y
    [InlineData(0, 90, 0, 0, 1, 0, 1, 0, 0)]    // y turn: forward goes to +x
    [InlineData(0, 0, 90, -1, 0, 0, 0, 0, 1)]   // z turn: up goes to -x
    public void Euler_TurnsAxesAsExpected(float x, float y, float z, float upX, float upY, float upZ, float fwdX, float fwdY, float fwdZ)
    {
        Quat q = Quat.Euler(x, y, z);
        // Two axes are enough: once a rotation has fixed up and forward, the third axis follows.
        AssertNear(new Vec3(upX, upY, upZ), q * Vec3.Up);
        AssertNear(new Vec3(fwdX, fwdY, fwdZ), q * Vec3.Forward);
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        Quat combined = Quat.Euler(30, 60, 45);
        // The rightmost factor acts first, so this turns 45 about z, then 30 about x, then 60
        // about y. Turns about different axes don't commute, so another order would land
        // elsewhere.
        Quat manual = Quat.AngleAxis(60, Vec3.Up) * Quat.AngleAxis(30, Vec3.Right) * Quat.AngleAxis(45, Vec3.Forward);
        Vec3 v = new(0.3f, -1.2f, 2f);
        AssertNear(manual * v, combined * v);
        // Reading the angles back has a single answer here because x is well away from 90 degrees,
        // where the y and z turns would merge. The tolerance is in degrees.
        AssertNear(new Vec3(30, 60, 45), combined.EulerAngles, 0.01f);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_AndChildrenFollowTheParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vec3(10, 2, 0);
        parent.Transform.Rotation = Quat.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vec3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.Position = new Vec3(11, 2, 0);
        child.Transform.Rotation = Quat.Euler(0, 30, 0);

        // With no second argument the world pose is kept, so the local values are recomputed. The
        // offset (1, 0, 0), turned back by 90 about z, is (0, -1, 0); halved for the parent's
        // scale of 2 it gives the local position (0, -0.5, 0) checked below.
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vec3(11, 2, 0), child.Transform.Position);
        AssertNear(new Vec3(0, 30, 0), child.Transform.EulerAngles, 0.01f);
        AssertNear(new Vec3(1, 1, 1), child.Transform.LossyScale);
        AssertNear(new Vec3(0, -0.5f, 0), child.Transform.LocalPosition);

        parent.Transform.Position += new Vec3(0, 5, 0);
        AssertNear(new Vec3(11, 7, 0), child.Transform.Position);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.Same(child.Transform, parent.Transform.Find("child"));
        // Putting a parent under its own child would close a loop, so it is refused; this must be
        // tried while the two are still linked.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));

        child.Transform.SetParent(null);
        AssertNear(new Vec3(11, 7, 0), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Instantiate_CopiesTheTemplate_AndPointsInnerReferencesAtTheCopy()
    {
        var template = new SceneObject("Coin") { Tag = "Pickup", Layer = 5 };
        var body = new SceneObject("Body");
        body.Transform.SetParent(template.Transform);
        body.Transform.LocalPosition = new Vec3(0, 1, 0);
        var holder = template.AddComponent<Holder>();
        // part lies inside the template's tree and has to be redirected to the copy's own Body,
        // while other points outside it and has to stay the same object.
        holder.part = body;
        holder.numbers = new[] { 1, 2 };
        holder.speed = 3f;
        SceneObject outside = new("outside");
        holder.other = outside;

        using var fx = new Fixture(_ => { });
        SceneObject copy = fx.Scene.Instantiate(template, new Vec3(5, 0, 0), Quat.Identity);
        var copied = copy.GetComponent<Holder>()!;
        Assert.Equal("Coin", copy.Name);
        Assert.Equal(("Pickup", 5), (copy.Tag, copy.Layer));
        Assert.Same(copy.Transform.GetChild(0).Object, copied.part);
        Assert.Same(outside, copied.other);
        Assert.Equal(3f, copied.speed);
        // A shared array would let one copy's changes reach the template and its other copies.
        Assert.NotSame(holder.numbers, copied.numbers);
        AssertNear(new Vec3(5, 1, 0), copied.part!.Transform.Position);
        Assert.Null(template.Scene);
        // No frame is run in this test, so the flag has to be set by the time Instantiate returns.
        Assert.True(copied.created);
    }

    private sealed class Holder : Component
    {
        public SceneObject? part;
        public SceneObject? other;
        public int[] numbers = Array.Empty<int>();
        public float speed;
        [NotSceneData] public bool created;
        public override void OnCreated() => created = true;
    }

    [Fact]
    public void Lookups_FindByTagNameAndChildrenDepthFirst_SkippingInactive()
    {
        SceneObject root = null!;
        using var fx = new Fixture(roots =>
        {
            root = new SceneObject("root");
            var a = new SceneObject("a") { Tag = "Player" };
            var a1 = new SceneObject("a1");
            a1.AddComponent<Holder>();
            a1.Transform.SetParent(a.Transform);
            a.Transform.SetParent(root.Transform);
            var b = new SceneObject("b");
            b.AddComponent<Holder>();
            b.Transform.SetParent(root.Transform);
            roots.Add(root);
        });
        // The Holder on b is nearer to root, but a comes first among the children and is searched
        // to the bottom before b, so a1 wins. A search level by level would give b.
        Assert.Equal("a1", root.GetComponentInChildren<Holder>()!.Object.Name);
        Assert.Equal("a", fx.Scene.FindWithTag("Player")!.Name);
        Assert.Equal("a1", fx.Scene.FindByPath("root/a/a1")!.Name);
        // Switching off a hides a1 as well, although a1's own flag is still on, so the searches
        // below pass over both.
        fx.Scene.Find("a")!.SetActive(false);
        Assert.Equal("b", root.GetComponentInChildren<Holder>()!.Object.Name);
        Assert.Null(fx.Scene.FindWithTag("Player"));
        Assert.Null(fx.Scene.Find("a1"));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsFlagsUpTheParents_WhenFlagsChangeAndObjectsMove()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        child.Transform.SetParent(root.Transform);
        // Reads the three flags afresh at each call, so a cached value that wasn't updated after a
        // change or a move would show up.
        bool[] Seen() => [root.ActiveInHierarchy, child.ActiveInHierarchy, grandchild.ActiveInHierarchy];

        Assert.Equal([true, true, true], Seen());
        root.SetActive(false);
        Assert.Equal([false, false, false], Seen());
        grandchild.SetActive(false);
        root.SetActive(true);
        // Switching root back on doesn't override grandchild's own flag, which was turned off
        // while root was inactive.
        Assert.Equal([true, true, false], Seen());
        grandchild.SetActive(true);
        child.Transform.SetParent(inactive.Transform);
        Assert.Equal([true, false, false], Seen());
        inactive.SetActive(true);
        Assert.Equal([true, true, true], Seen());
        inactive.SetActive(false);
        // Leaving the inactive parent is enough to bring both back, since their own flags were
        // never changed by it.
        child.Transform.SetParent(null);
        Assert.Equal([true, true, true], Seen());
    }

    [Fact]
    public void Random_FollowsTheDrawRules_AndRepeatsForTheSameSeed()
    {
        var r = new SeededRandom(42);
        var again = new SeededRandom(42);
        bool sawLow = false, sawHigh = false;
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive for whole numbers: 2, 3 or 4 can come, never 5. Over
            // 2000 draws both ends are as good as certain to turn up.
            int v = r.Range(2, 5);
            Assert.InRange(v, 2, 4);
            Assert.Equal(v, again.Range(2, 5));
            sawLow |= v == 2;
            sawHigh |= v == 4;
            float f = r.Range(-1f, 1f);
            // The result isn't needed, but the draw is: it keeps the second generator in step, or
            // the whole numbers would differ from the next round on.
            again.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.True(sawLow && sawHigh);
        Assert.Equal(7, r.Range(7, 7));
        Assert.NotEqual(new SeededRandom(1).NextUInt(), new SeededRandom(2).NextUInt());
    }

    internal static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        // Measures the distance between the two points, not each part by itself. A NaN magnitude
        // fails, because NaN <= tolerance is false.
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual}");
    }
}
