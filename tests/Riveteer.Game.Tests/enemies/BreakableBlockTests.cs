using Riveteer.Engine;

namespace Riveteer.Game.Tests.Enemies;

public class BreakableBlockTests
{
    /// <summary>The bottom of a block at this centre is within a small jump's reach of the hero.</summary>
    private const float OverheadBlockY = 2.9f;

    private static SceneObject RemainsTemplate()
    {
        var remains = new SceneObject("Remains");
        remains.AddComponent<AudioSource>();
        remains.AddComponent<RemainsDestroyerController>();
        return remains;
    }

    private static SceneObject Block(int layer, Vec3 position, float scale = 1f)
    {
        var block = new SceneObject("Block") { Layer = layer };
        block.Transform.Position = position;
        block.Transform.LocalScale = new Vec3(scale, scale, scale);
        block.AddComponent<BoxCollider>().size = Vec3.One;
        block.AddComponent<DestructionController>().remains = RemainsTemplate();
        return block;
    }

    private static int CountRemains(LevelWorld world)
    {
        int count = 0;
        foreach (SceneObject o in world.Scene.Objects)
        {
            if (o.Name == "Remains" && !o.IsDestroyed) count++;
        }
        return count;
    }

    [Theory]
    [InlineData(Layers.Breaking, false, true)]
    [InlineData(Layers.Brick, false, false)]
    [InlineData(Layers.Brick, true, true)]
    public void HeadHit_BreaksBlock_OnBreakableLayerOrOnBrickWithPowerUp(int layer, bool powerUp, bool breaks)
    {
        SceneObject block = Block(layer, new Vec3(0f, OverheadBlockY, 0f));
        using var world = new LevelWorld().WithGround().WithHero(Vec3.Zero).With(block).Load();
        world.Frame();
        if (powerUp) world.Hero.CharacterHasPickedBeer();

        world.Hero.MakeSmallJump();
        world.RunFor(0.8f);

        Assert.Equal(breaks, block.IsDestroyed);
        Assert.Equal(breaks ? 1 : 0, CountRemains(world));
    }

    [Fact]
    public void ThrownTool_BreaksBlock_AndTurnsBack()
    {
        SceneObject block = Block(Layers.Breaking, new Vec3(4f, 1f, 0f));
        var tool = new SceneObject("Hammer") { Tag = KnownTags.Hammer };
        tool.Transform.Position = new Vec3(1.5f, 1f, 0f);
        tool.AddComponent<Animator>();
        BoxCollider box = tool.AddComponent<BoxCollider>();
        box.size = new Vec3(0.5f, 0.5f, 0.5f);
        box.isTrigger = true;
        Rigidbody body = tool.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Weapon weapon = tool.AddComponent<Weapon>();
        weapon.throwingSpeed = 8f;
        using var world = new LevelWorld(preferences: Seen()).WithGround().WithHero(Vec3.Zero).With(block).With(tool).Load();
        weapon.owner = world.HeroObject!.Transform;
        weapon.attachPoint = world.HeroObject.Transform.GetChild(1);
        weapon.throwHammerButton = world.GameUi.Transform.Find("ThrowButton")!.Object;
        world.Hero.MoveRight();
        world.RunUntil(() => weapon.CanThrow, 1f);
        world.Hero.StopMoveRight();
        world.Frames(5);

        weapon.ThrowHammer();
        world.RunUntil(() => block.IsDestroyed, 2f);

        Assert.Equal(1, CountRemains(world));
        Assert.Equal(-1f, weapon.FlyingDirection.x, 4);
    }

    private static PreferenceStore Seen()
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        return preferences;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Remains_TakeRemainsScale_WhateverTheBlocksScale(float blockScale)
    {
        SceneObject block = Block(Layers.Breaking, new Vec3(2f, 5f, 0f), blockScale);
        using var world = new LevelWorld().With(block).Load();
        world.Frame();

        block.GetComponent<DestructionController>()!.InstantateRemains();
        world.Frame();

        SceneObject remains = world.Find("Remains");
        Assert.Equal(new Vec3(0.2605924f, 0.2605924f, 0.2605924f), remains.Transform.LocalScale);
        Assert.Equal(new Vec3(2f, 5f, 0f), remains.Transform.Position);
        Assert.Null(remains.Transform.Parent);
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void BlockBrokenTwiceInOneFrame_LeavesOneSetOfRemains()
    {
        SceneObject block = Block(Layers.Breaking, Vec3.Zero);
        using var world = new LevelWorld().With(block).Load();
        world.Frame();

        var destruction = block.GetComponent<DestructionController>()!;
        destruction.InstantateRemains();
        destruction.InstantateRemains();
        world.Frame();

        Assert.Equal(1, CountRemains(world));
    }

    [Fact]
    public void Remains_SoundTheBreakOnce_AndClearAwayAfterTheirDelay()
    {
        SceneObject remains = RemainsTemplate();
        remains.GetComponent<RemainsDestroyerController>()!.delay = 0.5f;
        using var world = new LevelWorld().With(remains).Load();

        world.RunFor(0.48f);
        Assert.False(remains.IsDestroyed);
        world.RunFor(0.06f);

        Assert.True(remains.IsDestroyed);
        Assert.Equal(1, world.SoundsPlayed(world.BrickBreakClip));
    }

    [Fact]
    public void Block_RemembersRestingEnemy_AndForgetsItWhenItLeaves()
    {
        SceneObject block = Block(Layers.Breaking, new Vec3(0f, 0.5f, 0f));
        var enemy = new SceneObject("Driller") { Layer = Layers.Enemy };
        enemy.Transform.Position = new Vec3(0f, 1.6f, 0f);
        enemy.AddComponent<BoxCollider>().size = new Vec3(0.8f, 0.8f, 0.8f);
        enemy.AddComponent<Rigidbody>();
        using var world = new LevelWorld().With(block).With(enemy).Load();
        var destruction = block.GetComponent<DestructionController>()!;

        world.RunFor(0.5f);
        Assert.Same(enemy.Transform, destruction.RestingEnemy);

        enemy.Transform.Position = new Vec3(0f, 5f, 0f);
        world.Frames(3);
        Assert.Null(destruction.RestingEnemy);
    }

    [Theory]
    [InlineData(0f, 0, 1)]      // gone at the end of its first frame
    [InlineData(2f, 100, 2)]
    public void ScoreLabel_IsRemovedAfterItsVisibleTime(float visibleTime, int framesAlive, int framesMore)
    {
        var label = new SceneObject("ScoreLabel");
        label.AddComponent<EnemyScore>().visibleTime = visibleTime;
        using var world = new LevelWorld().With(label).Load();

        world.Frames(framesAlive);
        Assert.False(label.IsDestroyed);
        world.Frames(framesMore);
        Assert.True(label.IsDestroyed);
    }
}
