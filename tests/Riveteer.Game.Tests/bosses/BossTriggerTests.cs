/*
 * Takes the copter arena through its whole course: the hero's collider sets it off, the walls
 * fall, the boss comes down and is switched on, and its death raises the walls again. The tests
 * call OnVolumeEntered directly, then step the world by frames or until a flag changes, so the
 * order of the phases is checked along with the heights.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Bosses;

public class BossTriggerTests
{
    [Fact]
    public void Arena_ClosesWalls_LowersBoss_StartsFight_AndOpensAgainWhenBossDies()
    {
        using var arena = new CopterArenaWorld();
        var volume = arena.Arena.GetComponent<BoxCollider>()!;

        arena.Arena.OnVolumeEntered(arena.World.Box);
        Assert.True(arena.Arena.IsMovingWalls);
        arena.World.RunUntil(() => arena.Arena.IsMovingDownBoss, limitSeconds: 10f);

        Assert.InRange(arena.RightWall.Position.y, 8.24f - 0.03f, 8.24f + 0.03f);
        Assert.Equal(arena.RightWall.Position.y, arena.LeftWall.Position.y, 3);
        // With y replaced by 0, only x and z are compared; the left wall was built at z = 0.5, so
        // closing must also bring it into the plane.
        Assert.Equal(new Vec3(127f, 0f, 0f), new Vec3(arena.LeftWall.Position.x, 0f, arena.LeftWall.Position.z));
        Assert.Equal(0f, arena.RightWall.Position.z);
        Assert.False(arena.Boss.Enabled);

        arena.World.Frame();
        Assert.Equal(0f, arena.BossObject.Transform.Position.z);
        arena.World.RunUntil(() => arena.Boss.Enabled, limitSeconds: 10f);

        Assert.InRange(arena.BossObject.Transform.Position.y, 7.47f, 7.53f);
        Assert.True(arena.Cannon.Enabled);
        Assert.True(arena.RouterBox.Enabled);
        Assert.False(volume.Enabled);
        arena.World.Frame();
        Assert.Equal(CopterBoss.Depth, arena.BossObject.Transform.Position.z, 4);

        // Each wait outlasts the ten seconds the boss is out of normal flight after a hit; the
        // last one gives the walls time to rise.
        for (int hit = 0; hit < 3; hit++)
        {
            arena.Stomp();
            arena.World.RunFor(10.1f);
        }

        Assert.False(arena.BossObject.Exists());
        Assert.False(arena.Arena.IsMovingWalls);
        Assert.InRange(arena.LeftWall.Position.y, CopterArenaBuilder.WallStartY - 0.03f, CopterArenaBuilder.WallStartY);
        Assert.InRange(arena.RightWall.Position.y, CopterArenaBuilder.WallStartY - 0.03f, CopterArenaBuilder.WallStartY);
    }

    [Fact]
    public void Arena_IgnoresAnythingButTheHero()
    {
        using var arena = new CopterArenaWorld();

        arena.Arena.OnVolumeEntered(arena.Body);
        arena.World.Frames(10);

        Assert.False(arena.Arena.IsMovingWalls);
        Assert.Equal(CopterArenaBuilder.WallStartY, arena.LeftWall.Position.y);
    }

    [Fact]
    public void Walls_ArriveInOneFrame_WhenBlendWeightReachesOne()
    {
        using var arena = new CopterArenaWorld();
        // The blend weight is speed times frame time, 50 * 0.02 = 1, so one frame covers the whole
        // way from 16 to 8.24.
        arena.Arena.wallsFallingSpeed = 50f;

        arena.Arena.OnVolumeEntered(arena.World.Box);
        arena.World.Frame();

        Assert.Equal(8.24f, arena.LeftWall.Position.y, 4);
        Assert.True(arena.Arena.IsMovingDownBoss);
    }
}
