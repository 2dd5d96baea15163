/*
 * Follows a throwable tool from pickup through wind-up, flight, strike and return to the hero's
 * hand. World builds a level with a hero and a tool within reach, loads it and arms the tool; the
 * tests then run frames until the pickup has happened and throw from there. A throw leaves the
 * hand after a short wind-up, flies straight, turns back at the first thing it strikes and ends
 * when the hero catches it. The tests read this course from the weapon's CanThrow, IsThrown and
 * FlyingDirection, its parent and its collider.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Player;

/// <summary>Counts the strikes of a thrown tool on the object it sits on.</summary>
internal sealed class ToolStrikes : Component
{
    public int Count;

    public override void OnContactBegan(Contact contact)
    {
        // Contacts with objects of another tag are ignored, so a wrench or screwdriver would leave
        // the count at 0.
        if (contact.OtherObject.CompareTag(KnownTags.Hammer)) Count++;
    }
}

public class WeaponTests
{
    private const float ThrowingSpeed = 8f;

    private static SceneObject Tool(string tag, Vec3 position)
    {
        var tool = new SceneObject(tag) { Tag = tag };
        tool.Transform.Position = position;
        tool.AddComponent<Animator>();
        BoxCollider box = tool.AddComponent<BoxCollider>();
        box.size = new Vec3(0.5f, 0.5f, 0.5f);
        // As a trigger the tool can overlap the hero and be picked up without pushing it away. The
        // kinematic body without gravity keeps it hanging where it was placed.
        box.isTrigger = true;
        Rigidbody body = tool.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        tool.AddComponent<Weapon>().throwingSpeed = ThrowingSpeed;
        // The child is there to be removed: the pickup test expects the tool to have no children
        // once it is in the hand.
        new SceneObject("Sphere").Transform.SetParent(tool.Transform, keepWorldPose: false);
        return tool;
    }

    /// <summary>A hero on the ground facing +x, a tool at its hand, and whatever else the test adds.</summary>
    private static LevelWorld World(out Weapon weapon, bool tutorialSeen = true, string tag = KnownTags.Hammer, Action<LevelWorld>? add = null)
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        // A stored 1 means the tutorial has been shown. It is written before the world loads, so a
        // pickup in the first frames already finds it.
        if (tutorialSeen) preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        // At x 0.4 the 0.5 wide tool reaches from 0.15 to 0.65, close enough to the hero at the
        // origin to be picked up without a step.
        SceneObject tool = Tool(tag, new Vec3(0.4f, 1f, 0f));
        var world = new LevelWorld(preferences: preferences).WithGround().WithHero(Vec3.Zero).With(tool);
        // Extra objects join before Load, so they are part of the level when it starts.
        add?.Invoke(world);
        world.Load();
        // The tool needs its references before the first frame that the test runs, because that is
        // when the pickup can happen.
        Arm(world, tool);
        weapon = tool.GetComponent<Weapon>()!;
        return world;
    }

    /// <summary>
    /// Gives a tool its owner, hand and throw button. World does this for its own tool only, so a
    /// test that adds another must arm that one itself. The hand is found as the hero's child at
    /// index 1, so the order of the hero's children matters here.
    /// </summary>
    private static void Arm(LevelWorld world, SceneObject tool)
    {
        Weapon weapon = tool.GetComponent<Weapon>()!;
        weapon.owner = world.HeroObject!.Transform;
        weapon.attachPoint = world.HeroObject.Transform.GetChild(1);
        weapon.throwHammerButton = world.GameUi.Transform.Find("ThrowButton")!.Object;
    }

    private static Transform Hand(LevelWorld world) => world.HeroObject!.Transform.GetChild(1);
    private static SceneObject TutorialPanel(LevelWorld world) => world.GameUi.Transform.GetChild(Weapon.TutorialPanelChildIndex).Object;
    private static SceneObject ThrowButton(LevelWorld world) => world.GameUi.Transform.Find("ThrowButton")!.Object;

    [Theory]
    [InlineData(KnownTags.Hammer, 0.2480911f, 0.9f)]
    [InlineData(KnownTags.Wrench, 0.052f, 10f)]
    [InlineData(KnownTags.Screwdriver, 0.052f, 0.2f)]
    public void Pickup_PutsToolInHandWithItsPose_AndShowsTheThrowControl(string tag, float localX, float scale)
    {
        using LevelWorld world = World(out Weapon weapon, tag: tag);

        world.Frames(2);

        Assert.True(weapon.CanThrow);
        Assert.Same(Hand(world), weapon.Transform.Parent);
        Assert.Equal(localX, weapon.Transform.LocalPosition.x, 5);
        Assert.Equal(scale, weapon.Transform.LocalScale.x, 5);
        // The tool was built with one child, so a count of 0 shows that the pickup took it away.
        Assert.Equal(0, weapon.Transform.ChildCount);
        // The collider is off in the hand, so a held tool neither strikes nor pushes anything.
        Assert.False(weapon.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(ThrowButton(world).ActiveSelf);
        Assert.True(weapon.GetComponent<Animator>()!.GetBool(Weapon.Picked));
        Assert.False(TutorialPanel(world).ActiveSelf);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void FirstPickupOnAnInstallation_ShowsTutorialOnceAndStopsGameTime()
    {
        // The wall sends the tool back. Without something to strike it would fly on, and the
        // second catch that this test needs would not come.
        SceneObject wall = LevelWorld.StaticBox("Wall", Layers.Default, new Vec3(5f, 1f, 0f), new Vec3(1f, 3f, 2f));
        using LevelWorld world = World(out Weapon weapon, tutorialSeen: false, add: w => w.With(wall));
        world.Frames(2);

        Assert.True(TutorialPanel(world).ActiveSelf);
        Assert.Equal(0f, world.Runtime.Clock.TimeScale);
        // The flag is stored at the first pickup, which is what keeps the tutorial closed at the
        // catch further down.
        Assert.Equal(1, world.Preferences.GetInt(PreferenceKeys.FirstTimePickedHammer));

        // Resumed, thrown and caught again: no second tutorial.
        TutorialPanel(world).SetActive(false);
        // The tutorial left the time scale at 0, so the test sets it back to 1 to let the wind-up
        // and the flight run.
        world.Runtime.Clock.TimeScale = 1f;
        weapon.ThrowHammer();
        // Waiting for the launch first makes sure that the next wait ends with the catch and not
        // with the tool still in the hand.
        world.RunUntil(() => weapon.IsThrown);
        world.RunUntil(() => weapon.CanThrow, 2f);
        Assert.False(TutorialPanel(world).ActiveSelf);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void ThrownTool_TurnsAtAnEnemyOnce_FliesBack_AndIsCaught()
    {
        var enemy = new SceneObject("Jelly") { Layer = Layers.Enemy };
        enemy.Transform.Position = new Vec3(6f, 1f, 0f);
        enemy.AddComponent<BoxCollider>().size = new Vec3(1f, 1f, 1f);
        Rigidbody body = enemy.AddComponent<Rigidbody>();
        body.useGravity = false;
        // A kinematic body without gravity stays at x 6 when struck, so the turning point can be
        // checked against a fixed face.
        body.isKinematic = true;
        ToolStrikes strikes = enemy.AddComponent<ToolStrikes>();
        using LevelWorld world = World(out Weapon weapon, add: w => w.With(enemy));
        world.Frames(2);
        Animator hero = world.HeroObject!.GetComponent<Animator>()!;

        weapon.PrepareToThrowHammer();
        Assert.True(world.Hero.IsMovementDisabled);
        Assert.True(hero.GetBool(Weapon.PrepareToThrow));
        weapon.ThrowHammer();
        Assert.False(hero.GetBool(Weapon.PrepareToThrow));
        Assert.True(hero.GetBool(Weapon.Throwing));
        // The launch falls between two checks: after 0.2 s the tool is still in the hand, after
        // 0.3 s it is flying.
        world.RunFor(0.2f);
        Assert.Same(Hand(world), weapon.Transform.Parent);
        world.RunFor(0.1f);

        Assert.True(weapon.IsThrown);
        Assert.Null(weapon.Transform.Parent);
        Assert.False(world.Hero.IsMovementDisabled);
        Assert.False(ThrowButton(world).ActiveSelf);
        Assert.Equal(1f, weapon.FlyingDirection.x, 4);

        world.RunUntil(() => weapon.FlyingDirection.x < 0f, 2f);
        Assert.True(weapon.GetComponent<BoxCollider>()!.isTrigger);
        // The enemy is 1 wide and centred at 6, so its near face is at 5.5. The tool's centre has
        // to be around there when it turns.
        Assert.InRange(weapon.Transform.Position.x, 5f, 5.6f);

        world.RunUntil(() => weapon.CanThrow, 2f);
        // The tool is a trigger again on the way back, and the whole trip may add just one strike.
        Assert.Equal(1, strikes.Count);
        Assert.Same(Hand(world), weapon.Transform.Parent);
        Assert.True(ThrowButton(world).ActiveSelf);
        Assert.False(hero.GetBool(Weapon.Throwing));
    }

    [Fact]
    public void ToolStrikingTwoBlocksInOneStep_TurnsBackOnce()
    {
        // Two stacked walls whose faces the tool reaches in the same step, overlapping both.
        SceneObject lower = LevelWorld.StaticBox("Lower", Layers.Default, new Vec3(6.5f, 0.5f, 0f), Vec3.One);
        // The walls cover heights 0 to 1 and 1 to 2, so they meet at y 1, the height of the flying
        // tool.
        SceneObject upper = LevelWorld.StaticBox("Upper", Layers.Default, new Vec3(6.5f, 1.5f, 0f), Vec3.One);
        using LevelWorld world = World(out Weapon weapon, add: w => w.With(lower).With(upper));
        world.Frames(2);
        weapon.ThrowHammer();
        BoxCollider box = weapon.GetComponent<BoxCollider>()!;
        // The tool can strike once its collider is enabled and solid, so the test waits for that
        // before placing it 0.4 short of the faces at x 6.
        world.RunUntil(() => box.Enabled && !box.isTrigger, 1f);
        weapon.Transform.Position = new Vec3(5.6f, 1f, 0f);

        // Two turns in one step would cancel out and carry the tool on through the walls. Passing
        // x 8 therefore also ends the wait, and the direction check below tells the two outcomes
        // apart.
        world.RunUntil(() => weapon.FlyingDirection.x < 0f || weapon.Transform.Position.x > 8f, 1f);

        Assert.Equal(-1f, weapon.FlyingDirection.x, 4);
        world.RunFor(0.2f);
        // At speed 8 the tool covers about 1.6 in 0.2 s, so it must be clear of the wall faces by
        // now.
        Assert.True(weapon.Transform.Position.x < 6f);
    }

    [Fact]
    public void SecondThrowInTheWindUp_LeavesTheToolCaughtBeforeItsColliderSwitch_OutOfTheWay()
    {
        SceneObject wall = LevelWorld.StaticBox("Wall", Layers.Default, new Vec3(6.5f, 1f, 0f), new Vec3(1f, 3f, 2f));
        using LevelWorld world = World(out Weapon weapon, add: w => w.With(wall));
        world.Frames(2);
        BoxCollider box = weapon.GetComponent<BoxCollider>()!;
        Vec3 heroAt = world.HeroObject!.Transform.Position;

        weapon.ThrowHammer();
        world.RunFor(0.2f);
        // The tool is still in the hand after 0.2 s, so this second throw overlaps the first and
        // brings a collider switch of its own.
        weapon.ThrowHammer();
        world.RunUntil(() => box.Enabled && !box.isTrigger, 1f);
        // Struck at once, and back in the hand well before the second throw's switch (0.75 s).
        weapon.Transform.Position = new Vec3(5.6f, 1f, 0f);
        world.RunUntil(() => weapon.FlyingDirection.x < 0f, 0.2f);
        // Putting the tool on the hero brings the catch forward, ahead of the second throw's
        // switch.
        weapon.Transform.Position = heroAt + new Vec3(0f, 1f, 0f);
        world.RunUntil(() => weapon.CanThrow, 0.2f);
        // Half a second more takes the run past that late switch, so the checks below see whether
        // it touched the caught tool.
        world.RunFor(0.5f);

        Assert.Same(Hand(world), weapon.Transform.Parent);
        Assert.False(box.Enabled);
        Assert.True(box.isTrigger);
        // A collider made solid in the hand would push the hero away, so its position is compared
        // exactly.
        Assert.Equal(heroAt, world.HeroObject.Transform.Position);
    }

    [Fact]
    public void ToolThrownIntoOpenSpace_NeverReturns()
    {
        using LevelWorld world = World(out Weapon weapon);
        world.Frames(2);

        weapon.ThrowHammer();
        // After 0.5 s the wind-up is over, so the next 5 s are pure flight: 5 × 8 = 40 further
        // along x.
        world.RunFor(0.5f);
        float early = weapon.Transform.Position.x;
        world.RunFor(5f);

        Assert.True(weapon.IsThrown);
        Assert.Equal(early + 5f * ThrowingSpeed, weapon.Transform.Position.x, 1);
        Assert.Equal(1f, weapon.FlyingDirection.x, 4);
    }

    [Fact]
    public void ControlsDuringFlight_DoNothing()
    {
        using LevelWorld world = World(out Weapon weapon);
        world.Frames(2);
        weapon.ThrowHammer();
        // The launch comes within 0.3 s, so at 0.4 s both controls are used on a tool in the air.
        world.RunFor(0.4f);

        weapon.PrepareToThrowHammer();
        weapon.ThrowHammer();
        world.RunFor(0.5f);

        Assert.False(world.Hero.IsMovementDisabled);
        Assert.False(world.HeroObject!.GetComponent<Animator>()!.GetBool(Weapon.PrepareToThrow));
        Assert.Equal(1f, weapon.FlyingDirection.x, 4);
    }

    [Fact]
    public void SecondPickup_DestroysTheHeldTool_AndTakesItsOwnPose()
    {
        // At x 3 the wrench is out of reach at the start, so the hammer is picked up first and the
        // hero has to walk to the second tool.
        SceneObject wrench = Tool(KnownTags.Wrench, new Vec3(3f, 1f, 0f));
        using LevelWorld world = World(out Weapon hammer, add: w => w.With(wrench));
        Arm(world, wrench);
        world.Frames(2);
        Assert.True(hammer.CanThrow);

        world.Hero.MoveRight();
        world.RunUntil(() => wrench.GetComponent<Weapon>()!.CanThrow, 2f);
        world.Frame();

        Assert.True(hammer.Object.IsDestroyed);
        Assert.Same(Hand(world), wrench.Transform.Parent);
        // The wrench's own scale is 10, against 0.9 for the hammer it replaces.
        Assert.Equal(10f, wrench.Transform.LocalScale.x, 4);
    }

    [Fact]
    public void PickupReportedTwiceInOneStep_KeepsTheToolInHand()
    {
        using LevelWorld world = World(out Weapon weapon);
        world.Frames(2);

        // The first pickup is complete, so this call repeats its report by hand. If the tool took
        // itself for an older one in the hand, it would destroy itself.
        weapon.OnVolumeEntered(world.HeroObject!.GetComponent<BoxCollider>()!);
        world.Frame();

        Assert.False(weapon.Object.IsDestroyed);
        Assert.Same(Hand(world), weapon.Transform.Parent);
    }
}
