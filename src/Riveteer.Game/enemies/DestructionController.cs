using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// A breakable block: it breaks into a remains copy when the thrown tool strikes it, when the
/// hero bumps it from below, or when a driller's drill touches it, and a driller resting on it
/// is knocked out with it.
/// </summary>
public sealed class DestructionController : Component
{

    public SceneObject? remains;
    public Vec3 remainsScale = new(0.2605924f, 0.2605924f, 0.2605924f);
    private Transform? _enemy;

    public Transform? RestingEnemy => _enemy;

    public override void OnCreated()
    {
        // Remains that clear themselves away (a broken block's pieces) are kept and used again: one
        // set is made at load, more when blocks break together. A spent item block stays for good.
        if (remains != null && remains.Scene == null && remains.GetComponent<RemainsDestroyerController>() != null) Scene.KeepCopies(remains, 0);
    }

    public override void OnContactBegan(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        if (other.CompareTag(KnownTags.Hammer))
        {
            InstantateRemains();
            Destroy(Object);
        }
        else if (other.Layer == Layers.Enemy)
        {
            _enemy = other.Transform;
        }
    }

    /// <summary>Any enemy that leaves clears the remembered one, even while another still touches the block.</summary>
    public override void OnContactEnded(Contact contact)
    {
        if (contact.OtherObject.Layer == Layers.Enemy) _enemy = null;
    }

    /// <summary>Breaks the block into its remains.</summary>
    public void InstantateRemains()
    {
        // A block already breaking this frame (head hit and tool together, or two steps in one
        // frame) leaves one set of remains, not two.
        if (Object.IsDestroying || Object.IsDestroyed) return;

        SceneObject copy = Instantiate(remains!, Transform.Position, Transform.Rotation);
        copy.Transform.LocalScale = remainsScale;
        if (_enemy != null && _enemy.Object.Exists())
        {
            _enemy.Object.GetComponent<DrillerController>()?.DestroyDrillerByBlock();
        }
        Destroy(Object);
    }
}
