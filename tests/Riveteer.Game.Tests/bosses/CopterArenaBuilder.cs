/*
 * Builds the copter boss arena in code and loads it into the hero's level.
 * CopterArenaBuilder.Build makes the boss, walls, routers and trigger and links them by transform;
 * CopterArenaWorld passes it to HeroFixture, loads the scene and then looks the parts up by name,
 * so the names must match on both sides. Boss, cannon and top router start switched off: a test
 * either sets off the arena and waits, or calls Fight to skip the entrance. Disposing the arena
 * world disposes the fixture it created.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

/// <summary>
/// A copter arena far to the right of the hero: a trigger volume, two high walls, the top router
/// with its collider off, and the boss waiting above with its components off.
/// </summary>
internal sealed class CopterArenaBuilder
{
    public const float WallStartY = 16f;
    public static readonly Vec3 BossStart = new(140f, 14f, 0.8f);

    /// <summary>
    /// Handed to the cannon as its template and kept out of roots, so it is not itself placed in
    /// the level.
    /// </summary>
    public SceneObject Nail { get; } = EnemyBuilders.NailTemplate();

    public void Build(List<SceneObject> roots)
    {
        var boss = new SceneObject("CopterBoss") { Layer = Layers.Boss };
        boss.Transform.Position = BossStart;
        boss.AddComponent<BoxCollider>().size = new Vec3(2f, 1f, 1f);
        EnemyBuilders.AddBody(boss, gravity: false);
        boss.AddComponent<Animator>();
        var controller = boss.AddComponent<CopterBoss>();
        controller.Enabled = false;
        // The order in which children are added matters: tests take the cannon as child 1, and
        // Sway is found through CopterBoss.AnimateChildIndex, so a new child belongs after the
        // hull.
        EnemyBuilders.Child(boss, "Rotor", new Vec3(0f, 0.7f, 0f), null);
        SceneObject cannon = EnemyBuilders.Cannon(Nail, enabled: false);
        cannon.Layer = Layers.Boss;
        cannon.Transform.SetParent(boss.Transform, keepWorldPose: false);
        cannon.Transform.LocalPosition = new Vec3(0f, -0.7f, 0f);
        SceneObject hull = EnemyBuilders.Child(boss, "Hull", Vec3.Zero, null);
        var sway = hull.AddComponent<Animate>();
        sway.animationType = Animate.AnimationType.Y;
        sway.distance = 0f;
        sway.Enabled = false;
        roots.Add(boss);

        // The walls start at different depths, 0.5 and -0.4, so a test can see that closing brings
        // both to z = 0.
        SceneObject left = Wall("LeftWall", 127f, 0.5f);
        SceneObject right = Wall("RightWall", 153f, -0.4f);
        roots.Add(left);
        roots.Add(right);

        var router = new SceneObject("TopRouter") { Layer = Layers.Utility };
        router.Transform.Position = new Vec3(140f, 9.5f, 0f);
        var routerBox = router.AddComponent<BoxCollider>();
        routerBox.size = new Vec3(20f, 0.5f, 4f);
        routerBox.isTrigger = true;
        // Off at first; the arena test expects it on once the boss has arrived from its start at y
        // = 14, above this router.
        routerBox.Enabled = false;
        router.AddComponent<EnemyRouter>();
        roots.Add(router);

        // The left edge's router, which knows its way out.
        var leftRouter = new SceneObject("LeftRouter") { Layer = Layers.Utility };
        // Covers x from 128.5 to 129.5 and y from 0 to 12, just inside the left wall, whose inner
        // face is at 127.5.
        leftRouter.Transform.Position = new Vec3(129f, 6f, 0f);
        var leftBox = leftRouter.AddComponent<BoxCollider>();
        leftBox.size = new Vec3(1f, 12f, 4f);
        leftBox.isTrigger = true;
        leftRouter.AddComponent<EnemyRouter>().outward = Vec3.Left;
        roots.Add(leftRouter);

        var arena = new SceneObject("Arena") { Layer = Layers.Utility };
        arena.Transform.Position = new Vec3(140f, 4f, 0f);
        var volume = arena.AddComponent<BoxCollider>();
        volume.size = new Vec3(20f, 8f, 4f);
        volume.isTrigger = true;
        var trigger = arena.AddComponent<BossTrigger>();
        trigger.levelBoss = boss.Transform;
        trigger.leftWall = left.Transform;
        trigger.rightWall = right.Transform;
        trigger.topEnemyRouter = router.Transform;
        // Boss and trigger refer to each other, so this half of the link has to wait until the
        // arena object exists.
        controller.bossTrigger = arena.Transform;
        roots.Add(arena);
    }

    private static SceneObject Wall(string name, float x, float z)
    {
        var wall = new SceneObject(name) { Layer = Layers.Default };
        wall.Transform.Position = new Vec3(x, WallStartY, z);
        // At 16 high about a centre of 16, a raised wall spans y = 8 to 24; lowered to 8.24, it
        // spans 0.24 to 16.24.
        wall.AddComponent<BoxCollider>().size = new Vec3(1f, 16f, 1f);
        return wall;
    }
}

/// <summary>The hero's level with the copter arena, and quick access to its parts.</summary>
internal sealed class CopterArenaWorld : IDisposable
{
    /// <param name="floorUnderWalls">Adds the arena's floor, which the hero's strip of ground does not reach.</param>
    public CopterArenaWorld(ulong seed = 1, bool floorUnderWalls = false)
    {
        var builder = new CopterArenaBuilder();
        HeroFixture world = new HeroFixture().WithScore().With(builder.Build);
        // The block is 1 thick and centred 0.5 below GroundTop, so its top is level with the
        // hero's ground; it reaches from x = 120 to 160, under both walls.
        if (floorUnderWalls) world.WithBlock("ArenaFloor", Layers.Default, new Vec3(140f, HeroFixture.GroundTop - 0.5f, 0f), new Vec3(40f, 1f, 16f));
        World = world.Load();
        // Reseeding comes after Load, so the boss's rolls start from the seed whatever loading may
        // have drawn.
        World.Runtime.Random.Reseed(seed);
        BossObject = World.Scene.Find("CopterBoss")!;
        Boss = BossObject.GetComponent<CopterBoss>()!;
        Boss.hero = World.HeroObject.Transform;
        Cannon = BossObject.GetComponentInChildren<NailCopterControllerCannon>(includeInactive: true)!;
        Sway = BossObject.Transform.GetChild(CopterBoss.AnimateChildIndex).Object.GetComponent<Animate>()!;
        Animator = BossObject.GetComponent<Animator>()!;
        Body = BossObject.GetComponent<BoxCollider>()!;
        Arena = World.Scene.Find("Arena")!.GetComponent<BossTrigger>()!;
        LeftWall = World.Scene.Find("LeftWall")!.Transform;
        RightWall = World.Scene.Find("RightWall")!.Transform;
        RouterBox = World.Scene.Find("TopRouter")!.GetComponent<BoxCollider>()!;
    }

    public HeroFixture World { get; }
    public SceneObject BossObject { get; }
    public CopterBoss Boss { get; }
    public NailCopterControllerCannon Cannon { get; }
    public Animate Sway { get; }
    public Animator Animator { get; }
    public BoxCollider Body { get; }
    public BossTrigger Arena { get; }
    public Transform LeftWall { get; }
    public Transform RightWall { get; }
    public BoxCollider RouterBox { get; }

    /// <summary>Starts the fight at once, as the arena does when the boss has arrived.</summary>
    public CopterArenaWorld Fight()
    {
        Boss.Enabled = true;
        Cannon.Enabled = true;
        // This frame uses up the boss's first pair of rolls, so a test that wants the roll at
        // index i runs i more frames.
        World.Frame();
        return this;
    }

    public void Stomp() => EnemyBuilders.TouchByHero(World, Body, Vec3.Down);

    public void Dispose() => World.Dispose();
}
