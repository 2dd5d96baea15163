using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

/// <summary>
/// The cave arena from its template round the hero's strip of ground, its floor top at y = 0 and
/// its walls closing to 7 (their feet on the floor), with a stomper boss from its template.
/// </summary>
internal sealed class CaveArenaWorld : IDisposable
{
    public const float ClosedY = 7f;
    public static readonly Vec3 BossStart = new(5f, 0.65f, 0f);

    /// <param name="dressBoss">Changes the boss before the arena's first frame looks it over.</param>
    public CaveArenaWorld(string bossTemplate = "StomperBoss", Action<SceneObject>? dressBoss = null)
    {
        World = new HeroFixture().WithScore().Load();
        Arena = World.Scene.Instantiate(LevelWorld.Template("CaveArena"), Vec3.Zero, Quat.Identity);
        Trigger = Arena.Transform.Find("CaveBossTrigger")!.Object.GetComponent<CaveBossTrigger>()!;
        Trigger.wallsVerticalEndPosition = ClosedY;
        BossObject = World.Scene.Instantiate(LevelWorld.Template(bossTemplate), BossStart, Quat.Euler(0f, 90f, 0f));
        Trigger.boss = BossObject.Transform;
        Boss = BossObject.GetComponent<StomperController>()!;
        LeftWall = Arena.Transform.Find("LeftWall")!;
        RightWall = Arena.Transform.Find("RightWall")!;
        Volume = Trigger.GetComponent<BoxCollider>()!;
        dressBoss?.Invoke(BossObject);
        World.Frame();
    }

    public HeroFixture World { get; }
    public SceneObject Arena { get; }
    public CaveBossTrigger Trigger { get; }
    public SceneObject BossObject { get; }
    public StomperController Boss { get; }
    public Transform LeftWall { get; }
    public Transform RightWall { get; }
    public BoxCollider Volume { get; }

    /// <summary>The hero walking into the arena's volume, as the physics world reports it.</summary>
    public void Enter() => Trigger.OnVolumeEntered(World.Box);

    /// <summary>Runs until the walls are down and the boss, switched on, has set itself up.</summary>
    public void RunUntilClosed()
    {
        World.RunUntil(() => !Trigger.IsMovingWalls && Boss.Enabled, limitSeconds: 10f);
        World.Frame();
    }

    public void KnockOutBoss()
    {
        BoxCollider body = Boss.Transform.GetChild(StomperController.BodyChildIndex).Object.GetComponent<BoxCollider>()!;
        for (int hit = 0; hit < 3; hit++) EnemyBuilders.TouchByHero(World, body, Vec3.Down);
    }

    public void Dispose() => World.Dispose();
}
