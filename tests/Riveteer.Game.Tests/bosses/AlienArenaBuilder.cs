using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

/// <summary>
/// The cave arena from its template round the hero's strip of ground (floor top at y = 0, walls
/// closing to 7), with the alien ship from its template hovering at <see cref="HoverHeight"/>.
/// The hero waits outside the arena, clear of the enemies the ship drops.
/// </summary>
internal sealed class AlienArenaWorld : IDisposable
{
    public const float ClosedY = 7f;
    public const float HoverHeight = 6.5f;
    public static readonly Vec3 HeroWaiting = new(-25f, 0f, 0f);

    public AlienArenaWorld()
    {
        World = new HeroFixture().WithScore().Load();
        World.HeroObject.Transform.Position = HeroWaiting;
        Arena = World.Scene.Instantiate(LevelWorld.Template("CaveArena"), Vec3.Zero, Quat.Identity);
        Trigger = Arena.Transform.Find("CaveBossTrigger")!.Object.GetComponent<CaveBossTrigger>()!;
        Trigger.wallsVerticalEndPosition = ClosedY;
        ShipObject = World.Scene.Instantiate(LevelWorld.Template("AlienShip"), new Vec3(0f, HoverHeight, 0f), Quat.Identity);
        Trigger.boss = ShipObject.Transform;
        Ship = ShipObject.GetComponent<AlienScript>()!;
        Body = ShipObject.GetComponent<Rigidbody>()!;
        Animator = ShipObject.GetComponent<Animator>()!;
        Lights = ShipObject.Transform.GetChild(AlienScript.AnimateChildIndex).Object.GetComponent<Animate>()!;
        Hull = Part("Hull");
        WeakPart = Part(AlienScript.WeakPartName);
        Shield = Part(AlienScript.ShieldName);
        LeftWall = Arena.Transform.Find("LeftWall")!;
        World.Frame();
    }

    public HeroFixture World { get; }
    public SceneObject Arena { get; }
    public CaveBossTrigger Trigger { get; }
    public SceneObject ShipObject { get; }
    public AlienScript Ship { get; }
    public Rigidbody Body { get; }
    public Animator Animator { get; }
    public Animate Lights { get; }
    public BoxCollider Hull { get; }
    public BoxCollider WeakPart { get; }
    public BoxCollider Shield { get; }
    public Transform LeftWall { get; }
    /// <summary>Game time of the ship's first frame.</summary>
    public float StartTime { get; private set; }

    public bool IsGrounded => Animator.GetBool(AlienScript.PrepareToSpin);

    /// <summary>Closes the arena as the hero walking in does; runs until the walls are down and the ship has had its first frame.</summary>
    public AlienArenaWorld Start()
    {
        Trigger.OnVolumeEntered(World.Box);
        World.RunUntil(() => Ship.Enabled, limitSeconds: 10f);
        World.Frame();
        StartTime = World.Time;
        return this;
    }

    /// <summary>Runs until <paramref name="count"/> enemies of the wave are out, then destroys them all.</summary>
    public void ClearWave(int count)
    {
        World.RunUntil(() => Ship.ActiveSpawnedEnemies.Count == count, limitSeconds: 2f * count + 3f);
        foreach (SceneObject enemy in Ship.ActiveSpawnedEnemies) World.Scene.Destroy(enemy);
        World.RunUntil(() => IsGrounded, limitSeconds: 3f);
    }

    /// <summary>Runs the first two waves through to the ship's return with the third template.</summary>
    public void ReachThirdWave()
    {
        ClearWave(AlienScript.FirstWaveSize);
        World.RunUntil(() => !IsGrounded, limitSeconds: 8f);
        ClearWave(AlienScript.SecondWaveSize);
        World.RunUntil(() => !IsGrounded, limitSeconds: 8f);
    }

    public void Touch(BoxCollider part, Vec3 normal) => EnemyBuilders.TouchByHero(World, part, normal);

    private BoxCollider Part(string name) => ShipObject.Transform.Find(name)!.Object.GetComponent<BoxCollider>()!;

    public void Dispose() => World.Dispose();
}
