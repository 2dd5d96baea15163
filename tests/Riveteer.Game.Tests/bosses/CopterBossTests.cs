/*
 * Tests the copter boss in flight, under hits and at the arena's routers. Most random behaviour is
 * made repeatable by SeedRolling, which replays the boss's draws on a separate generator and
 * returns a seed, the frame of the wanted roll and the pause drawn with it. A test then builds the
 * arena with that seed, calls Fight, which runs frame 0, and steps on to the wanted frame.
 * Touches, router entries and turns are mostly delivered by direct calls, so those tests do not
 * depend on steering objects into each other.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;

namespace Riveteer.Game.Tests.Bosses;

public class CopterBossTests
{
    /// <summary>
    /// The animator flag that changes with the cannon's pose; tests watch it to see the cannon
    /// swing.
    /// </summary>
    private static readonly int StartTransform = Animator.ParameterId("StartTransform");

    /// <summary>The rolls the boss will see, frame by frame, from a fresh generator of the same seed.</summary>
    private static List<(int Roll, int Calm)> Rolls(ulong seed, int frames)
    {
        var replica = new SeededRandom(seed);
        var rolls = new List<(int, int)>();
        // The ranges and their order must match the boss's own draws in each frame, since one draw
        // more or less shifts every later roll.
        for (int i = 0; i < frames; i++) rolls.Add((replica.Range(0, 300), replica.Range(5, 12)));
        return rolls;
    }

    /// <summary>
    /// The first seed whose rolls reach the wanted one at some frame after the first, with no roll
    /// of 3 before it, within the 2 s before the cannon's first shot starts drawing too.
    /// </summary>
    private static (ulong Seed, int Frame, int Calm) SeedRolling(int wanted, int frames = 99)
    {
        // At 0.02 s a frame, the default 99 frames last 1.98 s, just inside that limit. Index 0 is
        // passed over because Fight has already run that frame.
        for (ulong seed = 1; seed < 10_000; seed++)
        {
            List<(int Roll, int Calm)> rolls = Rolls(seed, frames);
            for (int i = 1; i < rolls.Count; i++)
            {
                // This check must come before the break: when the wanted roll is LeftRightRoll
                // itself, the other order would give up on the very frame being sought.
                if (rolls[i].Roll == wanted) return (seed, i, rolls[i].Calm);
                if (rolls[i].Roll == CopterBoss.LeftRightRoll) break;
            }
        }
        throw new InvalidOperationException($"no seed rolls {wanted}");
    }

    [Fact]
    public void RandomFlight_DrawsTwoNumbersEveryFrame_WhetherOrNotTheModeChanges()
    {
        (ulong seed, int frame, _) = SeedRolling(CopterBoss.UpDownRoll);
        using CopterArenaWorld arena = new CopterArenaWorld(seed).Fight();
        arena.World.Frames(frame);

        var replica = new SeededRandom(seed);
        // The bound is inclusive because Fight ran one frame before Frames(frame): a roll at index
        // 7 means 8 pairs drawn.
        for (int i = 0; i <= frame; i++)
        {
            replica.Range(0, 300);
            replica.Range(5, 12);
        }
        // Equal generator states show that nothing else in the world drew a number, which
        // comparing flags alone would miss.
        Assert.Equal(replica.State, arena.World.Runtime.Random.State);
        // A roll for the mode already on changes nothing, not even the pause of random changes.
        Assert.True(arena.Boss.IsRandomizing);
        Assert.True(arena.Boss.IsFlyingDown);
    }

    [Fact]
    public void RollOfThree_SwitchesToLeftRight_PausesRandomChanges_AndWakesCannonThreeSecondsLater()
    {
        (ulong seed, int frame, int calm) = SeedRolling(CopterBoss.LeftRightRoll);
        using CopterArenaWorld arena = new CopterArenaWorld(seed).Fight();
        arena.World.Frames(frame);

        Assert.True(arena.Boss.IsInLeftRightMode);
        Assert.True(arena.Boss.IsFlyingLeft);
        Assert.False(arena.Boss.IsFlyingDown);
        Assert.False(arena.Boss.IsRandomizing);
        Assert.True(arena.Animator.GetBool(StartTransform));
        Assert.False(arena.Cannon.frontFire);
        Assert.False(arena.Cannon.Enabled);
        // The flags change in the frame of the roll, but the velocity is read one frame later,
        // once the new mode has moved the boss.
        arena.World.Frame();
        Assert.Equal(-CopterBoss.FlightSpeed, arena.BossObject.GetComponent<Rigidbody>()!.Velocity.x, 2);

        arena.World.RunFor(CopterBoss.CannonWakeSeconds + 0.05f);
        Assert.True(arena.Cannon.Enabled);
        // Adds up to just past the pause: 0.02 s for the single frame, the wake time plus 0.05,
        // then calm less the wake time, which makes calm + 0.07 s since the roll.
        arena.World.RunFor(calm - CopterBoss.CannonWakeSeconds);
        Assert.True(arena.Boss.IsRandomizing);
    }

    [Fact]
    public void Boss_IsHeldAtDepth_AndFacesHeroInUpDownMode()
    {
        using CopterArenaWorld arena = new CopterArenaWorld().Fight();

        Assert.Equal(CopterBoss.Depth, arena.BossObject.Transform.Position.z, 4);
        // The hero is to the boss's left.
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), arena.BossObject.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void FirstTwoHits_SendBossToACornerWithABurst_ThenFlightResumesTenSecondsLater()
    {
        using CopterArenaWorld arena = new CopterArenaWorld().Fight();

        arena.Stomp();
        arena.World.Frame();

        Assert.Equal(2, arena.Boss.health);
        Assert.True(arena.Sway.Enabled);
        Assert.Equal(CopterBoss.FirstHitLegSeconds, arena.Sway.time);
        // The corner is not fixed by the test, so the exclusive or asks for exactly one of the two
        // headings, and the expected corner is picked from the flag.
        Assert.True(arena.Boss.IsHeadingTopLeft ^ arena.Boss.IsHeadingTopRight);
        Assert.True(arena.Cannon.IsRapidFireActive);
        Assert.True(arena.Boss.IsScheduled("RotateCannon"));
        Assert.Equal(Vec3.Zero, arena.BossObject.GetComponent<Rigidbody>()!.Velocity);
        Vec3 corner = arena.Boss.IsHeadingTopLeft ? new Vec3(134f, 7f, CopterBoss.Depth) : new Vec3(146.55f, 7f, CopterBoss.Depth);
        float before = Vec3.Distance(arena.BossObject.Transform.Position, corner);
        arena.World.RunFor(5f);
        // Asks only that nine tenths of the distance be covered in 5 s, not that the boss reach
        // the corner exactly.
        Assert.True(Vec3.Distance(arena.BossObject.Transform.Position, corner) < before * 0.1f);

        // Brings the time since the stomp to 0.02 + 5 + 5.05 = 10.07 s, just past the ten seconds
        // after which flight resumes.
        arena.World.RunFor(5.05f);
        Assert.False(arena.Boss.IsHeadingTopLeft || arena.Boss.IsHeadingTopRight);
        Assert.False(arena.Boss.IsScheduled("RotateCannon"));
        Assert.True(arena.Boss.IsFlyingUp || arena.Boss.IsFlyingLeft || arena.Boss.IsFlyingRight);
        Assert.True(arena.Boss.IsRandomizing);

        arena.Stomp();
        arena.World.Frame();
        Assert.Equal(CopterBoss.SecondHitLegSeconds, arena.Sway.time);
        Assert.True(arena.Boss.IsHeadingTopLeft ^ arena.Boss.IsHeadingTopRight);
        // After the second hit the cannon swings every 0.5 s, after a first swing at 1 s.
        int swings = 0;
        bool pose = arena.Animator.GetBool(StartTransform);
        // 150 frames are 3 s and start one frame after the stomp, so they take in the swings at 1,
        // 1.5, 2, 2.5 and 3 s, while the one at 3.5 s falls outside. A swing is counted whenever
        // the flag differs from the last pose seen.
        for (int i = 0; i < 150; i++)
        {
            arena.World.Frame();
            if (arena.Animator.GetBool(StartTransform) == pose) continue;
            pose = !pose;
            swings++;
        }
        Assert.Equal(5, swings);
    }

    [Fact]
    public void ThirdHit_DestroysBoss_OpensArena_AndRestoresItemBlockCollisions()
    {
        using CopterArenaWorld arena = new CopterArenaWorld().Fight();
        CollisionMatrix collisions = arena.World.Runtime.Collisions;
        // Enemies pass through pickup blocks while the boss lives; the last assertion checks that
        // its death lifts this setting, which belongs to the runtime and not to the boss object.
        Assert.True(collisions.GetIgnoreLayerCollision(Layers.Enemy, Layers.PickupBlock));

        for (int hit = 0; hit < 2; hit++)
        {
            arena.Stomp();
            arena.World.RunFor(10.1f);
        }
        // Two hits give no points; the score comes with the third.
        Assert.Equal(0, arena.World.Score());
        SceneObject tool = arena.World.Scene.Add(EnemyBuilders.Tool(new Vec3(60f, 0f, 0f)));
        // The last hit comes from a tool instead of a stomp, and the tool is used up by it. The
        // touch is delivered by hand, so the tool can lie far away at x = 60.
        EnemyBuilders.TouchBy(tool.GetComponent<BoxCollider>()!, arena.Body, Vec3.Right);
        Assert.True(arena.Arena.IsMovingWalls);
        Assert.Equal(CopterArenaBuilder.WallStartY, arena.Arena.wallsEndYPosition);
        // The walls start to open within the hit itself, but the boss, the score and the collision
        // setting are checked after a frame has passed.
        arena.World.Frame();

        Assert.False(arena.BossObject.Exists());
        Assert.Equal(CopterBoss.Score, arena.World.Score());
        Assert.False(tool.Exists());
        Assert.False(collisions.GetIgnoreLayerCollision(Layers.Enemy, Layers.PickupBlock));
    }

    [Fact]
    public void SideTouchOnCannon_DamagesHeroTwice_AndStompOnCannonBothHurtsAndHits()
    {
        using CopterArenaWorld arena = new CopterArenaWorld().Fight();
        var cannon = arena.BossObject.Transform.GetChild(1).Object.GetComponent<BoxCollider>()!;
        // Beer gives the power-up that absorbs one damage, so the hero can outlive a single hurt
        // and the two touches can be told apart.
        arena.World.Hero.CharacterHasPickedBeer();

        // From above, the cannon counts as the boss for the hit, 3 to 2, and still hurts the hero
        // once: the power-up goes, but the game continues.
        EnemyBuilders.TouchByHero(arena.World, cannon, Vec3.Down);
        Assert.Equal(2, arena.Boss.health);
        Assert.False(arena.World.Hero.HasPowerUp);
        Assert.False(arena.World.Hero.IsGameOver);

        arena.World.Hero.CharacterHasPickedBeer();
        // The power-up is back, yet one touch from the side ends the game: the first damage takes
        // the power-up and the second finds none.
        EnemyBuilders.TouchByHero(arena.World, cannon, Vec3.Right);
        Assert.True(arena.World.Hero.IsGameOver);
    }

    [Fact]
    public void Hit_SkipsTheBurst_WhenTheCannonHasNotStarted()
    {
        using var arena = new CopterArenaWorld();
        // Only the boss is switched on, not the cannon as Fight would do, so the hit meets a
        // cannon that has not run a frame.
        arena.Boss.Enabled = true;
        arena.World.Frame();

        arena.Stomp();
        arena.World.RunFor(1f);

        Assert.Equal(2, arena.Boss.health);
        Assert.False(arena.Cannon.IsRapidFireActive);
        Assert.Null(arena.Cannon.LastNail);
        // Switched on later, the cannon starts its own rhythm as usual.
        arena.Cannon.Enabled = true;
        arena.World.RunFor(NailCopterControllerCannon.FirstShotDelaySeconds + 0.1f);
        Assert.NotNull(arena.Cannon.LastNail);
    }

    [Fact]
    public void Contact_IsIgnored_BeforeTheFightStarts()
    {
        using var arena = new CopterArenaWorld();

        arena.Stomp();
        arena.World.Frame();

        Assert.Equal(3, arena.Boss.health);
        Assert.False(arena.World.Hero.IsGameOver);
        // A stomp that counted would throw the hero up with bigJumpForce; a boss still switched
        // off must give no bounce either.
        Assert.NotEqual(arena.World.Hero.bigJumpForce, arena.World.Hero.MoveDirection.y);
    }

    /// <summary>Routers reverse only a collider whose own object is on layer 10 and carries the boss.</summary>
    [Theory]
    [InlineData(Layers.Boss, false, true)]
    [InlineData(Layers.Enemy, false, false)]
    [InlineData(Layers.Boss, true, false)]
    public void Router_ReversesOnlyACopterBossOnLayerTen(int bossLayer, bool enteringCannon, bool reverses)
    {
        using CopterArenaWorld arena = new CopterArenaWorld().Fight();
        arena.BossObject.Layer = bossLayer;
        var router = arena.World.Scene.Find("TopRouter")!.GetComponent<EnemyRouter>()!;
        // The cannon child is on the boss layer too but does not carry CopterBoss itself, so this
        // case shows that the layer alone is not enough.
        Collider entering = enteringCannon
            ? arena.BossObject.Transform.GetChild(1).Object.GetComponent<BoxCollider>()!
            : arena.Body;

        router.OnVolumeEntered(entering);

        // The boss begins the fight flying down, so a reversal shows as flying up, and an ignored
        // entry leaves it flying down.
        Assert.Equal(reverses, arena.Boss.IsFlyingUp);
        Assert.Equal(!reverses, arena.Boss.IsFlyingDown);
    }

    [Fact]
    public void Router_TurnsBossInLeftRightMode_AndDoesNothingDuringCornerGlide()
    {
        (ulong seed, int frame, _) = SeedRolling(CopterBoss.LeftRightRoll);
        using CopterArenaWorld arena = new CopterArenaWorld(seed).Fight();
        arena.World.Frames(frame);
        Assert.True(arena.Boss.IsFlyingLeft);

        arena.Boss.ChangeEnemyMovementDirection();
        Assert.True(arena.Boss.IsFlyingRight);
        // The pose of facing a hero on the right.
        Assert.True(Quat.Angle(Quat.Euler(0f, -90f, 0f), arena.BossObject.Transform.Rotation) < 0.5f);

        // The hit starts the glide to a corner, which clears all four flight flags; the turn that
        // follows must not set any of them again.
        arena.Stomp();
        arena.Boss.ChangeEnemyMovementDirection();
        Assert.False(arena.Boss.IsFlyingUp || arena.Boss.IsFlyingDown || arena.Boss.IsFlyingLeft || arena.Boss.IsFlyingRight);
    }

    [Fact]
    public void Router_SendsBackABossAlreadyInsideIt_AndLeavesOneHeadingBackIn()
    {
        (ulong seed, int frame, _) = SeedRolling(CopterBoss.LeftRightRoll);
        using CopterArenaWorld arena = new CopterArenaWorld(seed).Fight();
        arena.World.Frames(frame);
        Assert.True(arena.Boss.IsFlyingLeft);
        // As after a change of flight mode while touching the left router: inside it, heading back in.
        arena.Boss.ChangeEnemyMovementDirection();
        // Turned to face right, the hull is 1 wide along x and covers 129.1 to 130.1 here, so it
        // overlaps the router, which ends at 129.5.
        arena.BossObject.Transform.Position = new Vec3(129.6f, 6f, CopterBoss.Depth);

        arena.World.RunFor(1f);
        Assert.True(arena.Boss.IsFlyingRight, "a boss heading back into the arena was turned out of it");
        Assert.True(arena.BossObject.Transform.Position.x > 130f);

        // Turned outwards while still inside, it is sent back at once.
        arena.BossObject.Transform.Position = new Vec3(129.6f, 6f, CopterBoss.Depth);
        // A frame lets the world take in the new position before the boss is turned, so the turn
        // happens with the boss already inside the router.
        arena.World.Frame();
        arena.Boss.ChangeEnemyMovementDirection();
        arena.World.RunFor(1f);
        Assert.True(arena.Boss.IsFlyingRight, "a boss inside the router flew on out of the arena");
        // Beyond the starting 129.6 means the boss gained ground inwards over the second, despite
        // having been turned to the left first.
        Assert.True(arena.BossObject.Transform.Position.x > 129.6f);
    }
}
