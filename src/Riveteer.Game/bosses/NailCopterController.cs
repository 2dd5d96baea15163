using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The contact rules of the small flying nail copter: a landing on top or a thrown tool wrecks
/// it; a side touch or a touch of its cannon hurts the hero. Its swing and its cannon are other components.
/// </summary>
public sealed class NailCopterController : Component
{
    public const string CannonName = "Cannon";
    public const int Score = 20;
    public const float WreckDepth = -5f;
    public const float RemovalDelaySeconds = 4f;
    public const int RemovedChildIndex = 2;

    private Rigidbody _rigidBody = null!;
    private ContactPoint[] _collisionContacts = null!;
    private Animate _animationScript = null!;

    public override void OnFirstFrame()
    {
        _rigidBody = GetComponent<Rigidbody>()!;
        _collisionContacts = new ContactPoint[10];
        _animationScript = GetComponent<Animate>()!;
    }

    public override void OnContactBegan(Contact contact)
    {
        // Set up only at the first frame; a contact before it has nothing to act with.
        if (_collisionContacts == null) return;

        SceneObject other = contact.OtherObject;
        if (other.CompareTag(KnownTags.Player))
        {
            PlayerController hero = other.GetComponent<PlayerController>()!;
            contact.GetContacts(_collisionContacts);
            ContactPoint first = _collisionContacts[0];
            if (first.ThisCollider.Object.Name == CannonName)
            {
                hero.DoPlayerDamage();
            }
            else if (StompRule.IsStomp(first.Normal))
            {
                hero.MakeDirectJump();
                DestroyCopter();
            }
            // A side touch hurts on top of a cannon touch: the two rules are independent.
            if (!StompRule.IsStomp(_collisionContacts[0].Normal)) hero.DoPlayerDamage();
        }
        else if (other.CompareTag(KnownTags.Hammer))
        {
            DestroyCopter();
        }
    }

    /// <summary>The wreck keeps its colliders and rules, so a second hit wrecks it again.</summary>
    private void DestroyCopter()
    {
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.x, p.y, WreckDepth);
        _animationScript.Enabled = false;
        _rigidBody.useGravity = true;
        GameManager.instance?.EnemyDestroyed(Score);
        GameUI.instance?.ShowText(Transform.Position, Score, "");
        if (Transform.ChildCount > RemovedChildIndex) Destroy(Transform.GetChild(RemovedChildIndex).Object);
        Destroy(Object, RemovalDelaySeconds);
    }
}
