/*
 * Builds a display scene entirely in code and registers it by name with a scene source. Build
 * creates the world objects, lets the overlay helper assemble the HUD, and returns only the root
 * objects; children are reached through their parents. Small factory helpers attach and fill in
 * the renderers, images and labels. After that, two components supply the motion written here: one
 * walks the hero from its own position each frame, the other turns each coin from game time. The
 * counters are fixed text, with nothing here updating them.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Demo;

/// <summary>
/// A showcase of the model kit, not a level: the hero walking on ground blocks under a row of
/// bricks and item blocks, coins in an arc, a girder, the pickups and the background, lit.
/// </summary>
public static class DemoScene
{
    public const string Name = "ModelShowcase";

    /// <summary>
    /// Hands Build over as a method without calling it, so registering the scene creates none of
    /// its objects here.
    /// </summary>
    public static CodeSceneSource AddTo(CodeSceneSource source) => source.Add(Name, Build);

    /// <summary>
    /// An object must be added to the list, or parented to one that is, to be part of the result;
    /// creating it alone is not enough.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(Runtime runtime)
    {
        var roots = new List<SceneObject>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vec3(0, 3.7f, -10.5f);
        camera.Transform.EulerAngles = new Vec3(3, 0, 0);
        camera.AddComponent<Camera>();
        roots.Add(camera);

        var light = new SceneObject("Sun");
        light.Transform.EulerAngles = new Vec3(50, 35, 0);
        light.AddComponent<Light>();
        roots.Add(light);

        roots.Add(Model("Sky", ModelKinds.Sky, new Vec3(0, 28, 60)));
        roots.Add(Model("Skyline", ModelKinds.Skyline, new Vec3(6, -12, 40), minimumQuality: 1));
        roots.Add(Model("Crane", ModelKinds.Crane, new Vec3(-14, -6, 34), minimumQuality: 2));

        // Both ends are included: 29 columns, each one ground block with four fill blocks below it
        // at y -1 to -4, so 145 objects.
        for (int x = -14; x <= 14; x++)
        {
            roots.Add(Model("Ground", ModelKinds.GroundBlock, new Vec3(x, 0, 0), isStatic: true));
            for (int y = -1; y >= -4; y--) roots.Add(Model("Earth", ModelKinds.GroundFill, new Vec3(x, y, 0), isStatic: true));
        }
        for (int x = -3; x <= 3; x++)
        {
            // Comparing the remainder with 0 also works left of the origin, where an odd x gives
            // -1: item blocks land on -2, 0 and 2, bricks on -3, -1, 1 and 3.
            string kind = x % 2 == 0 ? ModelKinds.ItemBlock : ModelKinds.Brick;
            roots.Add(Model(kind, kind, new Vec3(x, 4, 0), isStatic: true));
        }
        roots.Add(Model("Breakable", ModelKinds.BreakableBlock, new Vec3(-5.5f, 1, 0), isStatic: true));
        roots.Add(Model("Breakable", ModelKinds.BreakableBlock, new Vec3(-5.5f, 2, 0), isStatic: true));
        roots.Add(Model("Wall", ModelKinds.WallBlock, new Vec3(-6.5f, 1, 0), isStatic: true));
        roots.Add(Model("Wall", ModelKinds.WallBlock, new Vec3(-6.5f, 2, 0), isStatic: true));
        for (int x = 6; x <= 9; x++) roots.Add(Model("Girder", ModelKinds.Girder, new Vec3(x, 2.6f, 0), isStatic: true));

        for (int i = 0; i < 7; i++)
        {
            // Runs from 0 to 1 over the seven coins, so the divisor must stay one less than the
            // count. The middle coin (i = 3) has t = 0.5 and sits at x -2.2, y 3.0; the end coins
            // are at y 1.6.
            float t = i / 6f;
            var coin = Model("Coin", ModelKinds.Coin, new Vec3(-4f + t * 3.6f, 1.6f + MathF.Sin(t * MathF.PI) * 1.4f, 0));
            // The phase is in seconds, not degrees: 0.4 s at the default 120 degrees per second
            // sets each coin 48 degrees ahead of the one before.
            coin.AddComponent<DemoSpinner>().phase = i * 0.4f;
            roots.Add(coin);
        }
        roots.Add(Model("Hat", ModelKinds.Hat, new Vec3(7.5f, 3.1f, 0)));
        roots.Add(Model("Beer", ModelKinds.Beer, new Vec3(9f, 2.85f, 0)));
        roots.Add(Model("Hammer", ModelKinds.Hammer, new Vec3(4.2f, 0.9f, 0), rotation: new Vec3(0, 0, -25)));
        roots.Add(Model("Wrench", ModelKinds.Wrench, new Vec3(5f, 0.8f, -0.2f), rotation: new Vec3(0, 20, 30)));
        roots.Add(Model("Screwdriver", ModelKinds.Screwdriver, new Vec3(5.6f, 0.75f, -0.2f), rotation: new Vec3(0, 0, 60)));

        var flag = Model("Checkpoint", ModelKinds.CheckpointFlag, new Vec3(10.5f, 0.5f, 0.3f));
        flag.AddComponent<Animator>().SetBool("playerReachedCheckpoint", true);
        roots.Add(flag);
        roots.Add(Model("Lift", ModelKinds.Lift, new Vec3(-9.3f, 0.8f, 0)));

        // A flame jet on the wall, to show sprites.
        var flame = new SceneObject("Flame");
        // The sprite is 1.6 high about its centre, so its foot is at y 2.45, just under the top
        // (2.5) of the upper wall block.
        flame.Transform.Position = new Vec3(-6.5f, 3.25f, -0.2f);
        SpriteRenderer fire = flame.AddComponent<SpriteRenderer>();
        fire.color = new Rgba(1f, 0.32f, 0.05f, 1f);
        fire.width = 0.9f;
        fire.height = 1.6f;
        roots.Add(flame);

        // The outer object carries the movement and the animator, while the mesh hangs below it as
        // a child.
        var hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = new Vec3(-1.5f, 0.5f, 0);
        hero.Transform.EulerAngles = new Vec3(0, 90, 0);
        hero.AddComponent<Animator>();
        hero.AddComponent<DemoWalker>();
        var heroModel = Model("HeroModel", ModelKinds.Hero, Vec3.Zero);
        heroModel.GetComponent<MeshRenderer>()!.shadowRadius = 0.6f;
        // Not keeping the world pose makes the model's zero position and rotation relative to the
        // hero, so it stands where the hero stands and turns with it. Keeping it would leave the
        // model at the world origin, unturned.
        heroModel.Transform.SetParent(hero.Transform, keepWorldPose: false);
        roots.Add(hero);
        roots.Add(Overlay());
        return roots;
    }

    /// <summary>The HUD's look over the scene: counters along the top and round touch buttons.</summary>
    private static SceneObject Overlay()
    {
        var canvas = new SceneObject("Overlay");
        canvas.AddComponent<UiCanvas>();
        Rgba sun = Rgba.FromBytes(255, 196, 48);
        SceneObject coins = UiRect.CreateElement("Coins", canvas, 0f, 1f, 40f, -28f, 250f, 72f, 0f, 1f);
        Icon(UiRect.CreateElement("CoinIcon", coins, 0f, 0.5f, 0f, 0f, 64f, 64f, 0f, 0.5f), UiShape.Icon, sun, UiIcon.Coin);
        Text(UiRect.CreateElement("CoinText", coins, 0f, 0.5f, 76f, 0f, 170f, 72f, 0f, 0.5f), "x 12", 56f, UiTextAlignment.Left);
        SceneObject timer = UiRect.CreateElement("Timer", canvas, 0.5f, 1f, 0f, -28f, 230f, 72f, 0.5f, 1f);
        Icon(UiRect.CreateElement("ClockIcon", timer, 0f, 0.5f, 0f, 0f, 56f, 56f, 0f, 0.5f), UiShape.Icon, Rgba.White, UiIcon.Clock);
        Text(UiRect.CreateElement("TimerText", timer, 0f, 0.5f, 70f, 0f, 160f, 72f, 0f, 0.5f), "342", 56f, UiTextAlignment.Left);
        Text(UiRect.CreateElement("ScoreText", canvas, 1f, 1f, -40f, -28f, 320f, 60f, 1f, 1f), "SCORE 1250", 40f, UiTextAlignment.Right);
        SceneObject pause = UiRect.CreateElement("PauseButton", canvas, 1f, 1f, -40f, -100f, 72f, 72f, 1f, 1f);
        Icon(pause, UiShape.Circle, new Rgba(1f, 1f, 1f, 0.32f), UiIcon.None);
        Icon(UiRect.CreateElement("PauseIcon", pause, 0.5f, 0.5f, 0f, 0f, 40f, 40f, 0.5f, 0.5f), UiShape.Icon, Rgba.White, UiIcon.Pause);
        pause.AddComponent<UiButton>();
        // Paired by index with the icons; both arrays need four entries for the loop below. The
        // first two offsets run inward from the left edge, the last two from the right edge, hence
        // their minus signs.
        float[] offsets = { 120f, 280f, -280f, -120f };
        UiIcon[] icons = { UiIcon.ArrowLeft, UiIcon.ArrowRight, UiIcon.ArrowDown, UiIcon.ArrowUp };
        for (int i = 0; i < 4; i++)
        {
            SceneObject button = UiRect.CreateElement("TouchButton", canvas, i < 2 ? 0f : 1f, 0f, offsets[i], 110f, 132f, 132f, 0.5f, 0.5f);
            Icon(button, UiShape.Circle, new Rgba(1f, 1f, 1f, 0.32f), UiIcon.None);
            Icon(UiRect.CreateElement("Arrow", button, 0.5f, 0.5f, 0f, 0f, 64f, 64f, 0.5f, 0.5f), UiShape.Icon, new Rgba(1f, 1f, 1f, 0.9f), icons[i]);
            button.AddComponent<UiButton>().navigable = false;
        }
        return canvas;
    }


    private static void Icon(SceneObject obj, UiShape shape, Rgba color, UiIcon icon)
    {
        UiImage image = obj.AddComponent<UiImage>();
        image.shape = shape;
        image.color = color;
        image.icon = icon;
    }

    private static void Text(SceneObject obj, string text, float size, UiTextAlignment alignment)
    {
        UiLabel label = obj.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = Rgba.White;
        label.alignment = alignment;
    }

    /// <summary>
    /// Leave isStatic false for anything a component moves or turns, such as the coins and the
    /// hero's model. Null colors keep the renderer's own.
    /// </summary>
    private static SceneObject Model(string name, string kind, Vec3 position, bool isStatic = false, Rgba[]? colors = null, Vec3 rotation = default, int minimumQuality = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = rotation;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.model = kind;
        renderer.isStatic = isStatic;
        renderer.minimumQuality = minimumQuality;
        if (colors != null) renderer.colors = colors;
        return obj;
    }
}

/// <summary>Walks the showcase hero back and forth, turning at each end.</summary>
public sealed class DemoWalker : Component
{
    private static readonly int Walking = Animator.ParameterId("Walking");

    public float speed = 2.5f;
    public float leftEnd = -3f;
    public float rightEnd = 3.5f;

    private Animator _animator = null!;
    /// <summary>
    /// 1 walks right, -1 left; it also gives the sign of the facing angle.
    /// </summary>
    private float _direction = 1f;

    /// <summary>
    /// Needs an Animator on the same object, which Build adds; without one the SetBool call would
    /// fail on null.
    /// </summary>
    public override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>()!;
        _animator.SetBool(Walking, true);
    }

    public override void OnFrame()
    {
        Vec3 p = Transform.Position;
        p.x += _direction * speed * Time.DeltaTime;
        // The position is not clamped, so the hero may overshoot an end by up to one frame's step.
        // Setting the direction outright, not flipping it, keeps him heading back even if a
        // shorter next frame leaves him still beyond the end.
        if (p.x > rightEnd) _direction = -1f;
        if (p.x < leftEnd) _direction = 1f;
        Transform.Position = p;
        Transform.EulerAngles = new Vec3(0, 90f * _direction, 0);
    }
}

/// <summary>Turns a coin about the vertical axis.</summary>
public sealed class DemoSpinner : Component
{
    public float degreesPerSecond = 120f;
    public float phase;

    /// <summary>
    /// Computed from game time, not accumulated, so frame rate does not affect the angle. At 2.9 s
    /// with phase 0.4: 3.3 * 120 = 396, which wraps to 36 degrees.
    /// </summary>
    public override void OnFrame() =>
        Transform.EulerAngles = new Vec3(0, (Time.GameTime + phase) * degreesPerSecond % 360f, 0);
}
