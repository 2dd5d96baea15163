namespace Riveteer.Engine;

/// <summary>One point of a solid contact, as the receiving side sees it.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vec3 point, Vec3 normal, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vec3 Point { get; }
    /// <summary>From the other body towards the receiver: something resting on top of the receiver gives about (0, −1, 0).</summary>
    public Vec3 Normal { get; }
    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A solid contact as one side sees it. The world keeps one record per side of each touching
/// pair and refills it, so a handler must copy what it wants to keep.
/// </summary>
public sealed class Contact
{
    internal const int MaxPoints = 4;
    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints];

    internal Contact()
    {
    }

    /// <summary>A one-point contact made by hand, to deliver a touch without the solver (tools, scripted checks).</summary>
    public static Contact WithPoint(Collider collider, Collider otherCollider, Vec3 point, Vec3 normal)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(otherCollider);
        var contact = new Contact();
        contact.Reset(collider, otherCollider);
        contact.OtherRigidbody = otherCollider.AttachedRigidbody;
        contact.AddPoint(point, normal);
        return contact;
    }

    internal void Reset(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        OtherRigidbody = null;
        ContactCount = 0;
    }

    /// <summary>The receiving collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public Collider OtherCollider { get; private set; } = null!;
    /// <summary>The other collider's body, when it has one (as it was when the contact was seen).</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }
    /// <summary>The object of the other body, or of the other collider when it has no body.</summary>
    public SceneObject OtherObject => OtherRigidbody?.Object ?? OtherCollider.Object;
    public Transform OtherTransform => OtherObject.Transform;

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {ContactCount} points.");
        return _points[index];
    }

    /// <summary>Copies the points into the caller's buffer; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, ContactCount);
        Array.Copy(_points, buffer, n);
        return n;
    }

    internal void ClearPoints() => ContactCount = 0;

    internal void AddPoint(Vec3 point, Vec3 normal)
    {
        if (ContactCount < MaxPoints) _points[ContactCount++] = new ContactPoint(point, normal, Collider, OtherCollider);
    }
}

/// <summary>What the character mover touched while moving.</summary>
public sealed class ControllerHit
{
    internal ControllerHit(CharacterMover mover) => Mover = mover;

    public CharacterMover Mover { get; }
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The object of the touched collider.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vec3 Point { get; internal set; }
    /// <summary>The surface normal at the point, facing the mover.</summary>
    public Vec3 Normal { get; internal set; }
    /// <summary>The direction of the whole move (unit length).</summary>
    public Vec3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vec3 Point;
    public Vec3 Normal;
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
