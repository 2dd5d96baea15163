/*
 * Drops an arena wall onto the hero and checks where he ends up: on the ground beside it, or on
 * its top when rock blocks both sides. ClosingArena hides which of the two arenas is in use. A
 * test puts the hero under Wall, runs a frame, calls Close and simulates 8 s before it reads his
 * position.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Bosses;

/// <summary>A hero standing where an arena wall comes down is put beside it, or on top of it where there is no room, in the level's plane.</summary>
public class ArenaWallTests
{
    public enum Arena { Copter, Cave }

    [Theory]
    [InlineData(Arena.Copter, 0f)]
    [InlineData(Arena.Copter, -0.3f)]
    [InlineData(Arena.Copter, 0.3f)]
    [InlineData(Arena.Cave, 0f)]
    [InlineData(Arena.Cave, -0.5f)]
    [InlineData(Arena.Cave, 0.5f)]
    public void ClosingWall_PutsTheHeroBesideIt_InThePlane(Arena arena, float offset)
    {
        using var run = new ClosingArena(arena);
        HeroFixture world = run.World;
        world.HeroObject.Transform.Position = new Vec3(run.Wall.Position.x + offset, 0f, 0f);
        world.Frame();

        run.Close();
        world.RunFor(8f);

        Vec3 p = world.Position;
        float halfWall = run.WallSize.x * 0.5f;
        Assert.Equal(0f, p.z);
        Assert.InRange(p.y, -0.01f, 0.1f);
        // The distance runs from the wall's centre in x, on either side: a copter wall is 1 wide,
        // so it must reach 0.5 + 0.39 = 0.89.
        Assert.True(MathF.Abs(p.x - run.Wall.Position.x) >= halfWall + 0.39f, $"the hero stands in the wall at {p}");
    }

    [Fact]
    public void ClosingWall_LiftsTheHeroOnTopOfIt_WhereThereIsNoRoomBesideIt()
    {
        using var run = new ClosingArena(Arena.Cave);
        HeroFixture world = run.World;
        float x = run.Wall.Position.x, half = run.WallSize.x * 0.5f;
        // Rock on both sides of the wall's footprint: nowhere to stand beside it.
        world.Scene.Add(HeroFixture.StaticBox("RockLeft", Layers.Default, new Vec3(x - half - 0.5f, 2f, 0f), new Vec3(1f, 4f, 4f)));
        // Each rock is 1 wide and centred 0.5 beyond the wall's face, so it stands flush with the
        // footprint, from y = 0 to 4.
        world.Scene.Add(HeroFixture.StaticBox("RockRight", Layers.Default, new Vec3(x + half + 0.5f, 2f, 0f), new Vec3(1f, 4f, 4f)));
        world.HeroObject.Transform.Position = new Vec3(x, 0f, 0f);
        world.Frame();

        run.Close();
        world.RunFor(8f);

        Vec3 p = world.Position;
        float wallTop = run.Wall.Position.y + run.WallSize.y * 0.5f;
        Assert.Equal(0f, p.z);
        Assert.InRange(p.y, wallTop - 0.01f, wallTop + 0.1f);
        Assert.True(world.Hero.isGrounded);
    }

    private sealed class ClosingArena : IDisposable
    {
        private readonly CaveArenaWorld? _cave;
        private readonly CopterArenaWorld? _copter;

        public ClosingArena(Arena arena)
        {
            if (arena == Arena.Cave)
            {
                _cave = new CaveArenaWorld();
                World = _cave.World;
                Wall = _cave.LeftWall;
            }
            else
            {
                // The copter walls stand at x = 127 and 153, where the hero's own ground does not
                // reach; without this floor he would have nothing to stand on.
                _copter = new CopterArenaWorld(floorUnderWalls: true);
                World = _copter.World;
                Wall = _copter.LeftWall;
            }
            WallSize = Wall.Object.GetComponent<BoxCollider>()!.size;
        }

        public HeroFixture World { get; }
        public Transform Wall { get; }
        public Vec3 WallSize { get; }

        public void Close()
        {
            // The constructor fills just one of the two fields, so a null _cave means that _copter
            // is set.
            if (_cave != null) _cave.Enter();
            else _copter!.Arena.OnVolumeEntered(World.Box);
        }

        public void Dispose()
        {
            _cave?.Dispose();
            _copter?.Dispose();
        }
    }
}
