/*
 * Checks the item block driven by HittedBoxController: it releases its item on its first frame and
 * moves when hit. Block and ItemTemplate build the parts, with sound and item optional. The
 * movement tests call MoveBoxUp directly and follow the height through rise, hold and return; the
 * last one lets the hero's head deliver the hit. Timings count from the latest hit, so the order
 * and length of the runs matter.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Items;

public class HittedBoxTests
{
    /// <summary>
    /// The motion tests step at this length, so their time limits are met to within about a
    /// sixtieth of a second.
    /// </summary>
    private const float Frame60 = 1f / 60f;

    private static SceneObject Block(Vec3 position, SceneObject? item = null, bool withSound = true)
    {
        var block = new SceneObject("ItemBlock") { Layer = Layers.PickupBlock };
        block.Transform.Position = position;
        block.AddComponent<BoxCollider>().size = new Vec3(1f, 0.8f, 1f);
        if (withSound) block.AddComponent<AudioSource>();
        block.AddComponent<HittedBoxController>().boxItemPrefab = item;
        return block;
    }

    private static SceneObject ItemTemplate()
    {
        var item = new SceneObject("Item");
        // The collider starts disabled so that a test can see the release switch it on.
        item.AddComponent<BoxCollider>().Enabled = false;
        return item;
    }

    [Fact]
    public void Block_ReleasesItemAboveItselfWithHitSound_AtItsFirstFrame()
    {
        // No hit is given: one frame after loading is enough for the release.
        using var world = new LevelWorld().With(Block(new Vec3(2f, 3f, 0f), ItemTemplate())).Load();
        world.Frame();

        var box = world.Find("ItemBlock").GetComponent<HittedBoxController>()!;
        SceneObject item = box.ReleasedItem!;
        // The item hangs under the block, so the position and scale below are local to it and the
        // item will follow the block's movement.
        Assert.Same(box.Transform, item.Transform.Parent);
        Assert.Equal(new Vec3(0f, 3f * 0.8f, 0f), item.Transform.LocalPosition);
        Assert.Equal(new Vec3(1.5747f, 1.5747f, 1.5747f), item.Transform.LocalScale);
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, world.SoundsPlayed(world.HitBoxClip));
    }

    /// <summary>
    /// The sound needs both an emitter and an item. A silent block still releases its item, while
    /// an empty block stays quiet even though it could play.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // silent block
    [InlineData(true, false)]   // empty block
    public void Block_ReleasesNothingAudible_WithoutEmitterOrItem(bool withSound, bool withItem)
    {
        using var world = new LevelWorld().With(Block(Vec3.Zero, withItem ? ItemTemplate() : null, withSound)).Load();
        world.Frame();

        Assert.Equal(0, world.SoundsPlayed(world.HitBoxClip));
        Assert.Equal(withItem, world.Find("ItemBlock").GetComponent<HittedBoxController>()!.ReleasedItem != null);
    }

    [Fact]
    public void BlockCopiedDuringPlay_ReleasesItsItem_AtTheFrameAfterItIsCreated()
    {
        using var world = new LevelWorld().Load();
        // Frames run first so that the copy cannot depend on anything done only while the level
        // loads.
        world.Frames(3);

        SceneObject copy = world.Scene.Instantiate(Block(Vec3.Zero, ItemTemplate()), new Vec3(5f, 2f, 0f), Quat.Identity);
        world.Frame();

        Assert.NotNull(copy.GetComponent<HittedBoxController>()!.ReleasedItem);
        Assert.Equal(1, world.SoundsPlayed(world.HitBoxClip));
    }

    /// <summary>
    /// The block rises for about 2 seconds and starts back 12 seconds after the hit. The runs add
    /// up to that: 2.05 + 9.9 = 11.95 s is still fully raised, and 0.05 s more reaches the turn.
    /// </summary>
    [Fact]
    public void Hit_RaisesBlockAboutOneUnit_HoldsTenSeconds_ThenReturnsMostOfTheWayInOneSecond()
    {
        using var world = new LevelWorld().With(Block(new Vec3(0f, 3f, 0f))).Load();
        world.Frame(Frame60);
        var box = world.Find("ItemBlock").GetComponent<HittedBoxController>()!;

        box.MoveBoxUp();
        world.RunFor(2.05f, Frame60);
        float raised = box.Transform.Position.y;
        Assert.InRange(raised - 3f, 0.95f, 1.05f);

        world.RunFor(9.9f, Frame60);
        Assert.Equal(raised, box.Transform.Position.y, 4);
        world.RunFor(0.05f, Frame60);

        world.RunFor(1f, Frame60);
        // This is the share of the lift undone after one second of return. The last few percent
        // take longer, hence the further 5 seconds before the height is compared with 3.
        Assert.InRange((raised - box.Transform.Position.y) / (raised - 3f), 0.94f, 0.97f);
        world.RunFor(5f, Frame60);
        Assert.Equal(3f, box.Transform.Position.y, 3);
    }

    /// <summary>
    /// The first second lifts by about 0.5, and the second hit adds a full unit from there, giving
    /// 1.5.
    /// </summary>
    [Fact]
    public void SecondHit_LiftsFurther_AndDelaysTheReturnToTwelveSecondsAfterIt()
    {
        using var world = new LevelWorld().With(Block(new Vec3(0f, 3f, 0f))).Load();
        world.Frame(Frame60);
        var box = world.Find("ItemBlock").GetComponent<HittedBoxController>()!;

        box.MoveBoxUp();
        world.RunFor(1f, Frame60);
        box.MoveBoxUp();
        world.RunFor(2.05f, Frame60);
        float raised = box.Transform.Position.y;
        Assert.InRange(raised - 3f, 1.45f, 1.55f);

        // This ends 11.9 s after the second hit, which is 12.9 s after the first. Standing still
        // here shows that the first hit's return was dropped.
        world.RunFor(9.85f, Frame60);
        Assert.Equal(raised, box.Transform.Position.y, 4);
        // 12.1 s after the second hit the block must have begun to sink.
        world.RunFor(0.2f, Frame60);
        Assert.True(box.Transform.Position.y < raised - 0.01f);
    }

    [Fact]
    public void HitWhileReturning_SendsBlockUpFromWhereItIs()
    {
        using var world = new LevelWorld().With(Block(new Vec3(0f, 3f, 0f))).Load();
        world.Frame(Frame60);
        var box = world.Find("ItemBlock").GetComponent<HittedBoxController>()!;
        box.MoveBoxUp();
        // The return began at about 12 s, so the block is caught some 0.3 s into it, between its
        // raised and resting heights.
        world.RunFor(12.3f, Frame60);
        float midway = box.Transform.Position.y;
        Assert.InRange(midway, 3.2f, 3.8f);

        box.MoveBoxUp();
        world.RunFor(0.5f, Frame60);

        // A block that finished its return first, or jumped back to rest, would not be above the
        // midway height after half a second.
        Assert.True(box.Transform.Position.y > midway + 0.2f);
    }

    /// <summary>
    /// The block's lower face is at 3.3 - 0.4 = 2.9. Passing 3.5 takes a lift of 0.2, which is
    /// under half a second of the rise.
    /// </summary>
    [Fact]
    public void HeroHeadHit_RaisesTheItemBlock()
    {
        // The bottom of the block is within a small jump's reach of the 1.8-tall hero.
        using var world = new LevelWorld().WithGround().WithHero(Vec3.Zero).With(Block(new Vec3(0f, 3.3f, 0f))).Load();
        world.Frame();

        world.Hero.MakeSmallJump();
        world.RunFor(1f);

        Assert.True(world.Find("ItemBlock").Transform.Position.y > 3.5f);
    }
}
