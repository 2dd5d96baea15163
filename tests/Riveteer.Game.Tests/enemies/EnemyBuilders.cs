using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Enemies;

/// <summary>Small code-built enemies with the object layout their controllers expect, and hand-made touches.</summary>
internal static class EnemyBuilders
{
    public static SceneObject Jelly(Vec3 at, float speed = 2f, float ray = 1f)
    {
        var jelly = new SceneObject("Jelly") { Layer = Layers.Enemy };
        jelly.Transform.Position = at;
        jelly.AddComponent<BoxCollider>().size = new Vec3(0.8f, 0.8f, 0.8f);
        AddBody(jelly, gravity: true);
        jelly.AddComponent<Animator>();
        var controller = jelly.AddComponent<JellyController>();
        controller.moveSpeed = speed;
        controller.routingDetectionDistance = ray;
        return jelly;
    }

    /// <summary>A driller facing −x: children 0 model, 1 car body, 2 wheels, 3 the drill in front.</summary>
    public static SceneObject Driller(string name, Vec3 at, bool chasing = false, float speed = 2f)
    {
        var driller = new SceneObject(name) { Layer = Layers.Enemy };
        driller.Transform.Position = at;
        driller.Transform.Rotation = Quat.Euler(0f, 270f, 0f);
        AddBody(driller, gravity: true);
        driller.AddComponent<AudioSource>();
        var controller = driller.AddComponent<DrillerController>();
        controller.moveSpeed = speed;
        controller.isChasingDriller = chasing;
        controller.routingDetectionDistance = 1.2f;
        Child(driller, "Model", Vec3.Zero, null);
        Child(driller, "Body", Vec3.Zero, new Vec3(0.9f, 0.6f, 1f));
        Child(driller, "Wheels", Vec3.Zero, null);
        Child(driller, DrillerController.DrillName, new Vec3(0f, 0f, 0.7f), new Vec3(0.3f, 0.3f, 0.4f));
        return driller;
    }

    /// <summary>A nail template on the ammunition layer.</summary>
    public static SceneObject NailTemplate()
    {
        var nail = new SceneObject("Nail") { Layer = Layers.EnemyAmmo };
        nail.Transform.LocalScale = new Vec3(0.5f, 0.5f, 0.5f);
        nail.AddComponent<BoxCollider>().size = new Vec3(0.2f, 0.4f, 0.2f);
        AddBody(nail, gravity: false);
        nail.AddComponent<NailController>();
        return nail;
    }

    /// <summary>A cannon part; its nails fly against its forward axis.</summary>
    public static SceneObject Cannon(SceneObject nailTemplate, string name = "Cannon", bool enabled = true)
    {
        var cannon = new SceneObject(name) { Layer = Layers.Enemy };
        cannon.AddComponent<BoxCollider>().size = new Vec3(0.6f, 0.3f, 0.3f);
        cannon.AddComponent<AudioSource>();
        var component = cannon.AddComponent<NailCopterControllerCannon>();
        component.ammoItemPrefab = nailTemplate;
        component.Enabled = enabled;
        return cannon;
    }

    /// <summary>A nail copter: body collider on the root, children 0 rotor, 1 cannon, 2 tail.</summary>
    public static SceneObject NailCopter(Vec3 at, SceneObject nailTemplate)
    {
        var copter = new SceneObject("NailCopter") { Layer = Layers.Enemy };
        copter.Transform.Position = at;
        copter.AddComponent<BoxCollider>().size = new Vec3(1.2f, 0.6f, 0.8f);
        AddBody(copter, gravity: false);
        var swing = copter.AddComponent<Animate>();
        swing.animationType = Animate.AnimationType.X;
        swing.distance = 0f;
        copter.AddComponent<NailCopterController>();
        Child(copter, "Rotor", new Vec3(0f, 0.5f, 0f), null);
        SceneObject cannon = Cannon(nailTemplate);
        cannon.Transform.SetParent(copter.Transform, keepWorldPose: false);
        cannon.Transform.LocalPosition = new Vec3(0f, -0.5f, 0f);
        Child(copter, "Tail", new Vec3(0.8f, 0f, 0f), null);
        return copter;
    }

    public static Rigidbody AddBody(SceneObject obj, bool gravity)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.allowedMotion = AllowedMotion.PlaneXY;
        return body;
    }

    public static SceneObject Child(SceneObject parent, string name, Vec3 localPosition, Vec3? colliderSize)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        if (colliderSize is Vec3 size) child.AddComponent<BoxCollider>().size = size;
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Delivers a one-point touch of the hero to the enemy's collider, with the normal pointing from the hero into the enemy.</summary>
    public static void TouchByHero(HeroFixture world, Collider enemyCollider, Vec3 normal)
    {
        Contact contact = Contact.WithPoint(enemyCollider, world.Box, enemyCollider.Transform.Position, normal);
        Deliver(enemyCollider.Object, contact);
    }

    /// <summary>Delivers a touch of another collider (a thrown tool, a block) to the enemy's collider.</summary>
    public static void TouchBy(Collider other, Collider enemyCollider, Vec3 normal)
    {
        Contact contact = Contact.WithPoint(enemyCollider, other, enemyCollider.Transform.Position, normal);
        Deliver(enemyCollider.Object, contact);
    }

    /// <summary>Events go to the object that owns the body, as the physics world sends them.</summary>
    private static void Deliver(SceneObject receiver, Contact contact)
    {
        SceneObject owner = contact.Collider.AttachedRigidbody?.Object ?? receiver;
        for (int i = 0; i < owner.ComponentCount; i++) owner.GetComponentAt(i).OnContactBegan(contact);
    }

    /// <summary>A loose thrown tool: a collider tagged "Hammer".</summary>
    public static SceneObject Tool(Vec3 at)
    {
        var tool = new SceneObject("Hammer") { Tag = KnownTags.Hammer, Layer = Layers.Utility };
        tool.Transform.Position = at;
        tool.AddComponent<BoxCollider>().size = new Vec3(0.3f, 0.3f, 0.3f);
        return tool;
    }

    /// <summary>Adds the level's state manager, so kills add to a score.</summary>
    public static HeroFixture WithScore(this HeroFixture world) =>
        world.With(roots =>
        {
            var manager = new SceneObject("GameManager");
            manager.AddComponent<GameManager>();
            roots.Add(manager);
        });

    public static int Score(this HeroFixture world) => world.Scene.Find("GameManager")!.GetComponent<GameManager>()!.Score;

    public static Vec3 FromAbove(float normalY) => new(MathF.Sqrt(MathF.Max(0f, 1f - normalY * normalY)), normalY, 0f);
}
