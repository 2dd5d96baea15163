/*
 * Checks how the cave arena closes on the hero, wakes its stomper boss and opens again. Enter
 * hands the hero's collider to the trigger, and RunUntilClosed then steps the world until the
 * walls rest and the boss is on. Opening follows from three stomps on the boss or from a direct
 * call to MoveUpWalls. The walls move as a pair, so several tests compare their heights with each
 * other as well as with the target.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;

namespace Riveteer.Game.Tests.Bosses;

public class CaveBossTriggerTests
{
    [Fact]
    public void Hero_ClosesTheWallsAtConstantSpeed_OnlyOnce_ThenTheBossWakes()
    {
        using var arena = new CaveArenaWorld();
        float start = arena.LeftWall.Position.y;

        arena.Enter();
        // The volume goes off with the first entry, so the hero moving about inside does not start
        // the closing again.
        Assert.False(arena.Volume.Enabled);
        Assert.True(arena.Trigger.IsMovingWalls);
        arena.World.Frames(10);

        // The first pass, at once, sets the walls at their starting height; each frame's pass 3 units/s lower.
        Assert.Equal(start - 10 * 3f * 0.02f, arena.LeftWall.Position.y, 3);
        Assert.Equal(arena.LeftWall.Position.y, arena.RightWall.Position.y);
        Assert.False(arena.Boss.Enabled);

        arena.RunUntilClosed();
        // Stopped at the first height at or past the target, less than one step beyond it.
        Assert.InRange(arena.LeftWall.Position.y, CaveArenaWorld.ClosedY - 0.06f, CaveArenaWorld.ClosedY);
        Assert.Equal(-10.7f, arena.LeftWall.Position.x, 4);
        Assert.Equal(0f, arena.RightWall.Position.z, 4);
        float closed = arena.LeftWall.Position.y;

        // At 3 units/s, a closing that had not ended would carry the walls 3 units lower in this
        // second.
        arena.World.RunFor(1f);
        Assert.Equal(closed, arena.LeftWall.Position.y);
        Assert.True(arena.Boss.Enabled);
        Assert.True(arena.BossObject.Transform.GetChild(StomperController.CannonChildIndex).Object.GetComponent<NailCopterControllerCannon>()!.Enabled);
        // The boss leaps at once.
        Assert.NotEqual(CaveArenaWorld.BossStart.x, arena.BossObject.Transform.Position.x, 1);
    }

    [Fact]
    public void Volume_IgnoresAnythingButTheHero()
    {
        using var arena = new CaveArenaWorld();

        arena.Trigger.OnVolumeEntered(arena.Boss.Transform.GetChild(StomperController.BodyChildIndex).Object.GetComponent<BoxCollider>()!);
        arena.World.Frames(10);

        Assert.True(arena.Volume.Enabled);
        Assert.False(arena.Trigger.IsMovingWalls);
    }

    [Fact]
    public void HeroWalkingIn_ClosesTheArena()
    {
        using var arena = new CaveArenaWorld();
        arena.World.HeroObject.Transform.Position = new Vec3(-9f, 0f, 0f);
        arena.World.Frame();
        // Nothing calls Enter here: walking right from x = -9 has to bring the hero into the
        // volume by physics alone, within the 2 s limit.
        arena.World.Input.SetAxisRaw(InputState.Horizontal, 1f);

        arena.World.RunUntil(() => arena.Trigger.IsMovingWalls, limitSeconds: 2f);
    }

    /// <summary>The walls start from the left wall's height and go back to where the right wall started.</summary>
    [Fact]
    public void KnockedOutBoss_OpensTheWallsToTheRightWallsStartingHeight()
    {
        using var arena = new CaveArenaWorld();
        float rightStart = arena.Trigger.WallsVerticalStartPosition;
        Assert.Equal(arena.RightWall.Position.y, rightStart);
        // Raising only the left wall sets the two starting heights 2 apart, so the assertions
        // below can tell which one each movement uses.
        arena.LeftWall.Position += new Vec3(0f, 2f, 0f);
        float leftStart = arena.LeftWall.Position.y;

        arena.Enter();
        Assert.Equal(leftStart, arena.RightWall.Position.y);
        arena.RunUntilClosed();

        arena.KnockOutBoss();
        Assert.True(arena.Trigger.IsMovingWalls);
        arena.World.RunUntil(() => !arena.Trigger.IsMovingWalls, limitSeconds: 10f);

        // Rising walls stop at the target or just past it, so the tolerance lies above rightStart;
        // a return to the left wall's start, 2 higher, would fail.
        Assert.InRange(arena.LeftWall.Position.y, rightStart, rightStart + 0.07f);
        Assert.Equal(arena.LeftWall.Position.y, arena.RightWall.Position.y);
    }

    [Fact]
    public void FreeStomper_KnockedOut_LeavesTheArenaAlone()
    {
        using var arena = new CaveArenaWorld();
        arena.Enter();
        arena.RunUntilClosed();
        float closed = arena.LeftWall.Position.y;
        // This stomper is never assigned to Trigger.boss, so the same three stomps that open the
        // arena for its own boss must leave the walls down.
        StomperController free = StomperTests.Spawn(arena.World, -5f);

        BoxCollider body = free.Transform.GetChild(StomperController.BodyChildIndex).Object.GetComponent<BoxCollider>()!;
        for (int hit = 0; hit < 3; hit++) EnemyBuilders.TouchByHero(arena.World, body, Vec3.Down);
        arena.World.RunFor(1f);

        Assert.True(free.IsKnockedOut);
        Assert.False(arena.Trigger.IsMovingWalls);
        Assert.Equal(closed, arena.LeftWall.Position.y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_SwitchesTheBossOnAgainAtTheEnd_OnlyIfItStillExists(bool bossLeft)
    {
        using var arena = new CaveArenaWorld();
        arena.Enter();
        arena.RunUntilClosed();
        // Switched off by hand, so that a boss found on at the end was switched on by the opening.
        arena.Boss.Enabled = false;
        if (bossLeft) arena.World.Scene.Destroy(arena.BossObject);

        arena.Trigger.MoveUpWalls();
        arena.World.RunUntil(() => !arena.Trigger.IsMovingWalls, limitSeconds: 10f);

        // A true bossLeft means the boss was destroyed: Exists is then false, and the && stops
        // before Enabled is read.
        Assert.Equal(!bossLeft, arena.Boss.Exists() && arena.Boss.Enabled);
    }

    [Fact]
    public void BossCarryingAStomperAndAnAlienShip_GetsOnlyItsStomperSwitchedOn()
    {
        AlienScript? ship = null;
        using var arena = new CaveArenaWorld(dressBoss: boss =>
        {
            // The callback runs inside the arena's constructor, so ship is set before the test
            // reads it, and the trigger's first frame already finds both components on the boss.
            ship = boss.AddComponent<AlienScript>();
            ship.Enabled = false;
        });

        arena.Enter();
        arena.RunUntilClosed();

        Assert.True(arena.Boss.Enabled);
        Assert.False(ship!.Enabled);
    }
}
