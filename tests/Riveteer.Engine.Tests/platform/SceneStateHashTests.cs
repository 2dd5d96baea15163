/*
 * Checks which changes to a scene SceneStateHash.Compute notices and which it ignores. Both tests
 * put one object with a Probe component into a fresh Runtime, hash the scene, change something and
 * hash it again. The theory takes its changes from Changes and expects a new value for each row;
 * the fact changes a private field and an object reference and expects the old value.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Platform;

public sealed class SceneStateHashTests
{
    public enum Phase
    {
        Idle,
        Busy,
    }

    /// <summary>
    /// Carries public members of several types, so that a row in Changes can alter one at a time. A
    /// type that has to reach the hash needs a member here and a row there.
    /// </summary>
    public sealed class Probe : Component
    {
        public float speed = 1f;
        public int count;
        public byte small;
        public string label = "a";
        public Phase phase;
        public Vec3 offset;
        public Rgba tint = Rgba.White;
        public Quat turn = Quat.Identity;
        public bool flag;
        public SceneObject? target;
        public float Rate { get; set; }
#pragma warning disable IDE0052 // private state that changes but must not reach the hash
        private float _hidden;
#pragma warning restore IDE0052

        public void ChangeHidden() => _hidden += 1f;
    }

    /// <summary>
    /// A row must write something other than the starting value: speed starts at 1, so 1.0001
    /// counts as a change, while writing 1 would leave the hash alone and fail the test. The last
    /// row touches no member of the object; it only advances the runtime's random generator, so
    /// that state must be hashed too.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, Probe>> Changes() => new()
    {
        { "position", (o, _) => o.Transform.Position = new Vec3(0f, 0.001f, 0f) },
        { "rotation", (o, _) => o.Transform.Rotation = Quat.Euler(0f, 1f, 0f) },
        { "scale", (o, _) => o.Transform.LocalScale = new Vec3(1f, 2f, 1f) },
        { "active flag", (o, _) => o.SetActive(false) },
        { "name", (o, _) => o.Name = "Other" },
        { "enabled flag", (_, p) => p.Enabled = false },
        { "float field", (_, p) => p.speed = 1.0001f },
        { "int field", (_, p) => p.count = 1 },
        { "byte field", (_, p) => p.small = 1 },
        { "string field", (_, p) => p.label = "b" },
        { "enum field", (_, p) => p.phase = Phase.Busy },
        { "vector field", (_, p) => p.offset = new Vec3(0f, 0f, 1f) },
        { "colour field", (_, p) => p.tint = Rgba.Black },
        { "rotation field", (_, p) => p.turn = Quat.Euler(10f, 0f, 0f) },
        { "bool field", (_, p) => p.flag = true },
        { "property", (_, p) => p.Rate = 2f },
        { "random draw", (o, _) => o.Scene!.Runtime.Random.NextUInt() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Compute_Changes_WhenStateChanges(string _, Action<SceneObject, Probe> change)
    {
        using var runtime = new Runtime();
        var obj = new SceneObject("Probe");
        Probe probe = obj.AddComponent<Probe>();
        // The object has to be in the scene before the change runs, because the random draw
        // reaches the runtime through o.Scene.
        runtime.Scene.Add(obj);
        ulong before = SceneStateHash.Compute(runtime.Scene);

        change(obj, probe);

        Assert.NotEqual(before, SceneStateHash.Compute(runtime.Scene));
    }

    [Fact]
    public void Compute_StaysTheSame_WhenOnlyPrivateStateOrReferencesChange()
    {
        using var runtime = new Runtime();
        var obj = new SceneObject("Probe");
        Probe probe = obj.AddComponent<Probe>();
        runtime.Scene.Add(obj);
        ulong before = SceneStateHash.Compute(runtime.Scene);

        probe.ChangeHidden();
        // Goes from null to an object, so even whether a reference is set must stay out of the
        // hash.
        probe.target = obj;

        Assert.Equal(before, SceneStateHash.Compute(runtime.Scene));
    }
}
