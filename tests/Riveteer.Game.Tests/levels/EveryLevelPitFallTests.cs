using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// Every pit of every level, found from the level's own data, and the hero dropped into it in the
/// ways a player falls in: straight down the middle, and against either wall, still steering
/// outwards (under the floor). With or without the power-up, the game must be over within
/// <see cref="GameOverWithinSeconds"/> of his feet passing below the pit's lip.
/// </summary>
public sealed class EveryLevelPitFallTests
{
    public const float GameOverWithinSeconds = 1.25f;
    private const float SampleStep = 0.25f;
    /// <summary>Half the hero's capsule: placed this far inside a pit's edge, he is clear of its wall.</summary>
    private const float HeroHalfWidth = 0.45f;
    /// <summary>Below the lip by this much at the drop, so he falls in rather than landing on the edge.</summary>
    private const float DropBelowLip = 0.05f;
    /// <summary>Feet this far below the lip: he has fallen below it.</summary>
    private const float BelowLip = 0.25f;
    /// <summary>A game-over volume this wide or wider is a level's catch-all, not a pit's own.</summary>
    private const float CatchAllWidth = 30f;

    /// <summary>The levels of the build list and every test level with a hero, each with and without the power-up.</summary>
    public static TheoryData<string, bool> Levels()
    {
        var cases = new TheoryData<string, bool>();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < BuildList.GameScenes.Length; i++) names.Add(BuildList.GameScenes[i]);
        foreach (string file in GameFiles.SceneFiles())
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name != SceneNames.MainMenu && File.ReadAllText(file).Contains("\"Hero\"", StringComparison.Ordinal)) names.Add(name);
        }
        foreach (string name in names)
        {
            cases.Add(name, false);
            cases.Add(name, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void HeroFallingIntoAnyPit_IsGameOverWithinASecond_WithOrWithoutThePowerUp(string scene, bool powerUp)
    {
        List<Pit> pits;
        using (var world = Loaded(scene)) pits = FindPits(world);

        var faults = new List<string>();
        foreach (Pit pit in pits)
        {
            float middle = (pit.Start + pit.End) * 0.5f;
            float leftEdge = MathF.Min(middle, pit.Start + HeroHalfWidth), rightEdge = MathF.Max(middle, pit.End - HeroHalfWidth);
            foreach ((string way, float x, float steer) in new[]
            {
                ("down the middle", middle, 0f),
                ("at the left wall, steering left", leftEdge, -1f),
                ("at the right wall, steering right", rightEdge, 1f),
                ("at the left wall, steering across", leftEdge, 1f),
                ("at the right wall, steering across", rightEdge, -1f),
            })
            {
                string? fault = Drop(scene, pit, x, steer, powerUp);
                if (fault != null) faults.Add($"the pit from x {pit.Start} to {pit.End} (lip {pit.Lip}), {way}: {fault}");
            }
        }
        Assert.True(faults.Count == 0, $"{scene}{(powerUp ? " with the power-up" : "")}:\n" + string.Join("\n", faults));
    }

    private sealed record Pit(float Start, float End, float Lip);

    private static FirstLevelWorld Loaded(string scene)
    {
        var world = new FirstLevelWorld(startScene: scene);
        world.Frames(1);
        return world;
    }

    /// <returns>null when the game was over in time, else what happened</returns>
    private static string? Drop(string scene, Pit pit, float x, float steer, bool powerUp)
    {
        using FirstLevelWorld world = Loaded(scene);
        SceneObject heroObject = world.Hero;
        PlayerController hero = heroObject.GetComponent<PlayerController>()!;
        // The opening lift may have frozen him for its ride; this drop is no ride.
        hero.ReleaseFromLiftRide();
        if (powerUp) hero.CharacterHasPickedBeer();
        heroObject.Transform.Position = new Vec3(x, pit.Lip - DropBelowLip, 0f);
        // Steering at the fastest speed he has in the air: that of a small jump's boost.
        if (steer != 0f) hero.moveSpeed *= PlayerController.AirBoost;
        if (steer < 0f) hero.MoveLeft();
        else if (steer > 0f) hero.MoveRight();

        float? belowLipSince = null;
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            world.Frames(1);
            float now = world.Runtime.Clock.GameTime;
            // Back up on the edge (his capsule rounds onto it), or on something floating at the lip's
            // height (a ferry), he has not fallen in.
            if (heroObject.Transform.Position.y < pit.Lip - BelowLip) belowLipSince ??= now;
            else belowLipSince = null;
            if (hero.IsGameOver)
            {
                float after = now - (belowLipSince ?? now);
                return after <= GameOverWithinSeconds ? null : $"game over {after:0.00} s after falling below the lip";
            }
        }
        // Something the floor scan does not count (lava, a block, a ferry) held him up: not a pit to fall into.
        if (belowLipSince == null) return null;
        Vec3 at = heroObject.Transform.Position;
        return FormattableString.Invariant($"no game over after 5 s; the hero is at ({at.x:0.0}, {at.y:0.0})");
    }

    /// <summary>
    /// The pits of a level: gaps in its floor (the lowest solid level geometry under each x) between
    /// floor on both sides, and the places of its pits' own game-over volumes.
    /// </summary>
    private static List<Pit> FindPits(FirstLevelWorld world)
    {
        List<Bounds> floor = FloorPieces(world);
        var pits = new List<Pit>();
        if (floor.Count == 0) return pits;
        float left = floor.Min(b => b.Min.x), right = floor.Max(b => b.Max.x);
        float? start = null;
        for (float x = left; x <= right; x += SampleStep)
        {
            bool solid = FloorTopAt(floor, x) is not null;
            if (!solid && start == null) start = x;
            if (solid && start is float s)
            {
                float end = x - SampleStep;
                float lip = MathF.Min(FloorTopAt(floor, s - SampleStep)!.Value, FloorTopAt(floor, x)!.Value);
                pits.Add(new Pit(s, end, lip));
                start = null;
            }
        }
        foreach (GameOverTrigger trigger in world.All<GameOverTrigger>())
        {
            Bounds volume = trigger.GetComponent<BoxCollider>()!.Bounds;
            if (volume.Size.x >= CatchAllWidth) continue;
            float middle = volume.Center.x;
            if (pits.Exists(p => p.Start <= middle && middle <= p.End) || FloorTopAt(floor, middle) is not null) continue;
            float? lip = FloorTopAt(floor, volume.Min.x - SampleStep) ?? FloorTopAt(floor, volume.Max.x + SampleStep);
            if (lip is float l) pits.Add(new Pit(volume.Min.x, volume.Max.x, l));
        }
        return pits;
    }

    /// <summary>
    /// The level's fixed solid geometry on the level layer: what is laid as ground and walls, not
    /// pass-through girders, blocks, bodies or the hero.
    /// </summary>
    private static List<Bounds> FloorPieces(FirstLevelWorld world)
    {
        var pieces = new List<Bounds>();
        foreach (BoxCollider c in world.All<BoxCollider>())
        {
            if (c.isTrigger || !c.Enabled || !c.Object.ActiveInHierarchy || c.Object.Layer != Layers.Default) continue;
            if (c.AttachedRigidbody != null || c.Object.CompareTag(KnownTags.Player)) continue;
            pieces.Add(c.Bounds);
        }
        return pieces;
    }

    /// <summary>The top of the lowest floor piece under x, or null where there is none (a pit).</summary>
    private static float? FloorTopAt(List<Bounds> floor, float x)
    {
        Bounds? lowest = null;
        foreach (Bounds b in floor)
        {
            if (b.Min.x <= x && x <= b.Max.x && (lowest == null || b.Max.y < lowest.Value.Max.y)) lowest = b;
        }
        return lowest?.Max.y;
    }
}
