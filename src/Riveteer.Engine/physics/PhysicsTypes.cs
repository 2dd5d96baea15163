namespace Riveteer.Engine;

// Placeholder shapes of the physics facility so the core compiles; the physics module fills them in.

/// <summary>A box collider on a scene object.</summary>
public class Collider : Component
{
}

/// <summary>A solid contact as the receiving side sees it.</summary>
public sealed class Contact
{
}

/// <summary>What the character mover touched while moving.</summary>
public sealed class ControllerHit
{
}

/// <summary>The physics world of one scene.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Step(float dt) { }

    internal void DeliverEvents() { }

    internal void Dispose() { }
}
