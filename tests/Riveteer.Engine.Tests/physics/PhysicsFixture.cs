/*
 * Gives the physics tests a small world built in code and a component that records what its
 * objects receive. PhysicsFixture collects root objects in a list, and its scene source copies
 * that list into the scene when Load runs. Steps then advances the runtime, whose callbacks fill
 * the EventRecorder that Box and Mover attach, and Recorder() fetches it for the assertions.
 */
namespace Riveteer.Engine.Tests.Physics;

/// <summary>Counts and keeps what a scene object receives from the physics world.</summary>
public sealed class EventRecorder : Component
{
    /// <summary>
    /// Counts every contact, while the First fields keep only the earliest one and stay null or
    /// zero until it comes.
    /// </summary>
    public int Began;
    public int Ended;
    public readonly List<Collider> Volumes = new();
    public readonly List<ControllerHit> Hits = new();
    public Collider? FirstCollider;
    public Collider? FirstOtherCollider;
    public SceneObject? FirstOtherObject;
    public Vec3 FirstNormal;
    public int FirstPointCount;

    public override void OnContactBegan(Contact contact)
    {
        // The old value is tested, so the first call sees 0 and goes on; later calls only add to
        // the count.
        if (Began++ > 0) return;
        FirstCollider = contact.Collider;
        FirstOtherCollider = contact.OtherCollider;
        FirstOtherObject = contact.OtherObject;
        var points = new ContactPoint[4];
        FirstPointCount = contact.GetContacts(points);
        // Without a point the normal stays zero.
        if (FirstPointCount > 0) FirstNormal = points[0].Normal;
    }

    public override void OnContactEnded(Contact contact) => Ended++;
    public override void OnVolumeEntered(Collider other) => Volumes.Add(other);
    public override void OnControllerHit(ControllerHit hit) => Hits.Add(hit);
}

public enum BodyKind
{
    Static,
    Dynamic,
    Kinematic,
}

/// <summary>A one-scene run built in code; each frame of 0.02 s is exactly one physics step.</summary>
public sealed class PhysicsFixture : IDisposable
{
    private readonly List<SceneObject> _roots = new();

    /// <summary>
    /// The lambda reads the list when the scene is loaded, not here, where it is still empty.
    /// </summary>
    public PhysicsFixture() =>
        Runtime = new Runtime(new RuntimeOptions { Scenes = new CodeSceneSource().Add("fixture", roots => roots.AddRange(_roots)) });

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scene;
    public PhysicsWorld Physics => Runtime.Scene.Physics;

    public SceneObject Box(string name, Vec3 position, Vec3 size, BodyKind kind = BodyKind.Static, int layer = Layers.Default, bool trigger = false, bool gravity = true)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        // A static box gets no Rigidbody at all, so asking it for one gives null.
        if (kind != BodyKind.Static)
        {
            Rigidbody body = obj.AddComponent<Rigidbody>();
            body.isKinematic = kind == BodyKind.Kinematic;
            body.useGravity = gravity;
        }
        obj.AddComponent<EventRecorder>();
        _roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// The capsule is 2 tall and centred 1 above the object, so the position given is that of its
    /// feet.
    /// </summary>
    public SceneObject Mover(string name, Vec3 position, int layer = Layers.Player)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        CharacterMover mover = obj.AddComponent<CharacterMover>();
        mover.height = 2f;
        mover.radius = 0.5f;
        mover.center = new Vec3(0f, 1f, 0f);
        obj.AddComponent<EventRecorder>();
        _roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Takes the object as it is. A recorder must be added by the caller if one is to be read.
    /// </summary>
    public void Add(SceneObject root) => _roots.Add(root);

    public Scene Load() => Runtime.LoadSceneNow("fixture");

    public void Steps(int count, Action? eachStep = null)
    {
        for (int i = 0; i < count; i++)
        {
            // Runs before the frame, so what it changes already counts in that step.
            eachStep?.Invoke();
            Runtime.RunFrame(GameClock.PhysicsStepLength);
        }
    }

    public void Dispose() => Runtime.Dispose();
}

public static class RecorderExtensions
{
    /// <summary>
    /// The object must carry a recorder; otherwise this returns null despite its type, and the
    /// caller's first read of it throws.
    /// </summary>
    public static EventRecorder Recorder(this SceneObject obj) => obj.GetComponent<EventRecorder>()!;
}
