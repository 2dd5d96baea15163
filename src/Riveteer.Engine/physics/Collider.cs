namespace Riveteer.Engine;

/// <summary>
/// A shape on a scene object that takes part in physics. A collider joins the nearest
/// <see cref="Rigidbody"/> on its object or up its parents; without one it is static and
/// follows its transform when that moves.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger volume makes no solid contact; it raises <see cref="Component.OnVolumeEntered"/>.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            OnTriggerFlagChanged();
        }
    }

    /// <summary>The world box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public virtual Rigidbody? AttachedRigidbody => Binding?.Owner;

    /// <summary>The world's record of this collider while it is registered.</summary>
    internal ColliderBinding? Binding;

    /// <summary>A stable number for ordering pairs deterministically.</summary>
    internal int PhysicsId;

    /// <summary>For a kept copy: out of the world since its destruction; the trigger flag is set again from the template.</summary>
    private protected void ResetColliderForReuse()
    {
        _isTrigger = false;
        Binding = null;
        PhysicsId = 0;
    }

    private protected virtual void OnTriggerFlagChanged() => Object.Scene?.Physics.OnColliderChanged(this);

    protected internal override void OnParentChangedInternal()
    {
        if (Binding != null) Object.Scene?.Physics.OnHierarchyChanged(Object);
    }
}
