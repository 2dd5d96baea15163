/*
 * Exercises the alien ship boss in its cave arena: the waves it releases, its landings and returns
 * to the air, the parts that can be touched, and the knock-out. A test usually builds an
 * AlienArenaWorld and calls Start, which closes the walls and runs the ship's first frame;
 * ClearWave then destroys a full wave and waits until the ship is grounded. Most hits are
 * delivered directly through Touch, without moving the hero, while the landing tests drop the hero
 * with DropHeroOnto and let physics find the part. Times are game time, measured from the ship's
 * start or from a landing.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Enemies;

namespace Riveteer.Game.Tests.Bosses;

public class AlienShipTests
{
    [Fact]
    public void FirstWave_ReleasesSevenEnemies_AtTwoSecondIntervals_FromTheShip()
    {
        using var arena = new AlienArenaWorld().Start();
        var releases = new List<float>();
        SceneObject? last = null;

        // The loop asks for an eighth release that should not come, so it runs to the 20 s limit.
        // Releases fall at 2, 4, up to 14 s, which leaves time for a wrong one at 16 s to be
        // noticed.
        while (releases.Count < 8 && arena.World.Time < arena.StartTime + 20f)
        {
            arena.World.Frame();
            if (arena.Ship.ActiveSpawnedEnemies.Count == 0) continue;
            SceneObject newest = arena.Ship.ActiveSpawnedEnemies[^1];
            // A release is recognised by a change of the list's last entry. This counts correctly
            // only while the newest enemy stays in the list, so nothing here may destroy one.
            if (newest == last) continue;
            last = newest;
            releases.Add(arena.World.Time - arena.StartTime);
            Assert.Equal("Jelly", newest.Name);
            // Released where the ship was this frame, turned to −90° about the vertical.
            Assert.Equal(arena.ShipObject.Transform.Position.y, newest.Transform.Position.y, 1);
            Assert.InRange(Quat.Angle(Quat.Euler(0f, -90f, 0f), newest.Transform.Rotation), 0f, 0.5f);
        }

        Assert.Equal(7, releases.Count);
        // Release i is due at 2(i + 1) s, so the seventh is accepted from 13.999 to 14.021 s. The
        // slack above allows for the release landing on the following frame.
        for (int i = 0; i < 7; i++) Assert.InRange(releases[i], 2f * (i + 1) - 0.001f, 2f * (i + 1) + 0.021f);
        Assert.False(arena.IsGrounded);
    }

    [Fact]
    public void ReleasedEnemies_AreScaledUniformly_BetweenOneAndOnePointFourTimesTheirTemplate_AndGrowIn()
    {
        using var arena = new AlienArenaWorld().Start();
        float templateScale = LevelWorld.Template("ShipJelly").Transform.LocalScale.x;
        var scales = new List<float>();

        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count == 1, limitSeconds: 3f);
        SceneObject first = arena.Ship.ActiveSpawnedEnemies[0];
        // The growth is played on the child model, while the random size is set on the enemy's
        // root. That is why the model ends at exactly 1 whatever the root's scale.
        Transform model = first.Transform.GetChild(0);
        arena.World.Frame();
        Assert.True(model.LocalScale.x < 0.5f, $"the model starts small, not at {model.LocalScale.x}");
        arena.World.RunFor(0.6f);
        Assert.Equal(1f, model.LocalScale.x, 4);

        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count == 7, limitSeconds: 15f);
        foreach (SceneObject enemy in arena.Ship.ActiveSpawnedEnemies)
        {
            Vec3 s = enemy.Transform.LocalScale;
            Assert.Equal(s.x, s.y);
            Assert.Equal(s.x, s.z);
            Assert.InRange(s.x, templateScale, templateScale * 1.4f);
            scales.Add(s.x);
        }
        Assert.True(scales.Distinct().Count() > 1, "each copy draws its own scale");
    }

    [Fact]
    public void Check_RemovesEveryEnemyDestroyedSinceTheLastOne_AndNoLiveOne_KeepingTheirOrder()
    {
        using var arena = new AlienArenaWorld().Start();
        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count == 5, limitSeconds: 12f);
        SceneObject[] five = arena.Ship.ActiveSpawnedEnemies.ToArray();
        // Just after a check (each falls 0.02 s after a release): destroy two, before the next.
        arena.World.Frames(2);
        arena.World.Scene.Destroy(five[1]);
        arena.World.Scene.Destroy(five[3]);
        arena.World.Frame();
        // Destroying an enemy does not shorten the list by itself: the two dead entries stay until
        // the ship's next check.
        Assert.Equal(5, arena.Ship.ActiveSpawnedEnemies.Count);

        // The sixth enemy may come out just before the check, taking the count from 5 to 6 and
        // then to 4 once the two dead entries go. Waiting for anything but 5 would stop at 6, too
        // early.
        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count != 5 && arena.Ship.ActiveSpawnedEnemies.Count != 6, limitSeconds: 2.1f);

        // Only the first three entries are compared, because the sixth enemy may follow them.
        Assert.Equal(new[] { five[0], five[2], five[4] }, arena.Ship.ActiveSpawnedEnemies.Take(3));
        Assert.All(arena.Ship.ActiveSpawnedEnemies, enemy => Assert.True(enemy.Exists()));
    }

    [Fact]
    public void ClearedWave_LandsTheShipForSevenSeconds_ThenItRisesWithTheNextWave()
    {
        using var arena = new AlienArenaWorld().Start();

        // ClearWave returns once the ship reports itself grounded, so the time read next marks the
        // start of its stay on the ground, not its contact with the floor.
        arena.ClearWave(AlienScript.FirstWaveSize);
        float landed = arena.World.Time;
        Assert.True(arena.Body.useGravity);
        Assert.Equal(arena.Ship.groundMovementSpeed, arena.Ship.CurrentMovementSpeed);
        Assert.Equal(AlienScript.SecondWaveSize, arena.Ship.NumberOfEnemiesForNextWave);
        arena.World.RunFor(3f);
        // On its feet on the floor, still driving sideways.
        Assert.InRange(arena.ShipObject.Transform.Position.y, 0.65f, 0.8f);
        Assert.Equal(3f, MathF.Abs(arena.Body.Velocity.x), 1);

        arena.World.RunUntil(() => !arena.IsGrounded, limitSeconds: 5f);
        // Three of the seven seconds were already spent above, so about four remain of the five
        // that the wait allows.
        Assert.InRange(arena.World.Time - landed, 7f - 0.001f, 7.03f);
        Assert.False(arena.Body.useGravity);
        Assert.True(arena.Ship.IsGoingToFly);
        // Gravity is off while the ship climbs, and the flag drops only when it is back at its
        // hover height.
        arena.World.RunUntil(() => !arena.Ship.IsGoingToFly, limitSeconds: 3f);
        Assert.InRange(arena.ShipObject.Transform.Position.y, AlienArenaWorld.HoverHeight, AlienArenaWorld.HoverHeight + 0.2f);

        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count == 3, limitSeconds: 7f);
        Assert.All(arena.Ship.ActiveSpawnedEnemies, enemy => Assert.Equal("RedDriller", enemy.Name));
    }

    [Fact]
    public void ThirdTemplatesWave_Cleared_LeavesTheShipOnTheGroundForGood_DrivingFaster()
    {
        using var arena = new AlienArenaWorld().Start();
        // Both earlier waves are cleared and the ship is in the air again, about to release from
        // the third template.
        arena.ReachThirdWave();
        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count == 1, limitSeconds: 3f);
        // The stomper leaves the bay without pulling the ship down.
        arena.World.RunFor(1f);
        Assert.InRange(arena.ShipObject.Transform.Position.y, AlienArenaWorld.HoverHeight - 0.05f, AlienArenaWorld.HoverHeight + 0.2f);

        arena.ClearWave(AlienScript.LaterWaveSize);
        // After the earlier waves the ship rose again in about 7 s; 20 s is well past that, so a
        // return still pending would show.
        arena.World.RunFor(20f);

        Assert.True(arena.IsGrounded);
        Assert.True(arena.Body.useGravity);
        // The extra unit of speed comes with this last landing: the ship drives at 4 units a
        // second here, against 3 after the first wave.
        Assert.Equal(arena.Ship.groundMovementSpeed + 1f, arena.Ship.CurrentMovementSpeed);
        Assert.Equal(4f, MathF.Abs(arena.Body.Velocity.x), 1);
        Assert.Empty(arena.Ship.ActiveSpawnedEnemies);
        Assert.True(arena.Ship.IsScheduled("RemoveDestroyedEnemiesFromArray"));

        // Only a hit sends it up, with one more of the third template.
        arena.Touch(arena.Shield, Vec3.Down);
        arena.World.RunUntil(() => arena.Ship.ActiveSpawnedEnemies.Count == 1, limitSeconds: 3f);
        Assert.Equal("Stomper", arena.Ship.ActiveSpawnedEnemies[0].Name);
    }

    [Fact]
    public void Shield_Touched_BouncesTheHero_BreaksAndSendsTheGroundedShipUpAtOnce()
    {
        using var arena = new AlienArenaWorld().Start();
        arena.ClearWave(AlienScript.FirstWaveSize);
        var clip = new AudioClip("ShieldBreak", new[] { 0f, 0.5f, 0f }, AudioClip.RateStudio);
        SoundManager.instance!.shieldBreak = clip;
        arena.World.RunFor(2f);

        // The hit arrives 2 s into the 7 s stay, so the ship is on the ground with its own return
        // still pending.
        arena.Touch(arena.Shield, Vec3.Right);

        Assert.Equal(arena.World.Hero.bigJumpForce, arena.World.Hero.MoveDirection.y);
        Assert.True(arena.Ship.IsGoingToFly);
        Assert.False(arena.IsGrounded);
        Assert.Equal(1, arena.World.SoundsPlayed(clip));
        // The effects on hero and ship are immediate, but the shield object is gone only after a
        // frame has run.
        arena.World.Frame();
        Assert.False(arena.Shield.Object.Exists());
        // Its shards fly off and clear away.
        SceneObject shards = arena.World.Scene.Find("ShieldShards")!;
        Transform shard = shards.Transform.GetChild(0);
        float y = shard.Position.y;
        arena.World.RunFor(0.2f);
        Assert.True(shard.Position.y > y, "the shards fly up first");
        arena.World.RunFor(0.8f);
        Assert.False(shards.Exists());
        // The pending return to the air was cancelled: only the wave the hit started comes out.
        arena.World.RunFor(8f);
        // The cancelled return was due about 5 s after the hit, and roughly 9 s have passed. Had
        // it still fired, it could have added enemies beyond these three.
        Assert.Equal(3, arena.Ship.ActiveSpawnedEnemies.Count);
    }

    public static TheoryData<string, Vec3> Sides() => new()
    {
        { "above", Vec3.Down },
        { "below", Vec3.Up },
        { "the side", Vec3.Left },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void WeakPart_TouchedFromAnySide_CostsALife_AndSendsTheShipUp(string from, Vec3 normal)
    {
        using var arena = new AlienArenaWorld().Start();
        arena.ClearWave(AlienScript.FirstWaveSize);

        // The shield is still whole here; Touch reaches the weak part directly, so this checks the
        // part's response and not whether the hero could get to it.
        arena.Touch(arena.WeakPart, normal);

        Assert.Equal(2f, arena.Ship.enemyHealth);
        Assert.True(arena.Lights.Enabled, from);
        Assert.Equal(AlienScript.TwoLivesFlashSeconds, arena.Lights.time);
        Assert.Equal(arena.World.Hero.bigJumpForce, arena.World.Hero.MoveDirection.y);
        Assert.True(arena.Ship.IsGoingToFly);
        Assert.False(arena.World.Hero.IsGameOver);
    }

    [Fact]
    public void ThirdLifeLost_KnocksTheShipOut_ForAHundredPoints_AndOpensTheArena()
    {
        using var arena = new AlienArenaWorld().Start();
        float closed = arena.LeftWall.Position.y;

        // The ship is still flying and no frames run between the hits: lives go from 3 to 2, 1 and
        // 0 on the touches alone, with the lights' flash time changing on the way.
        arena.Touch(arena.WeakPart, Vec3.Down);
        arena.Touch(arena.WeakPart, Vec3.Down);
        Assert.Equal(AlienScript.OneLifeFlashSeconds, arena.Lights.time);
        arena.Touch(arena.WeakPart, Vec3.Down);

        Assert.True(arena.Ship.IsKnockedOut);
        Assert.Equal(AlienScript.Score, arena.World.Score());
        Assert.Equal(-2f, arena.ShipObject.Transform.Position.z);
        Assert.True(arena.Trigger.IsMovingWalls);
        SceneObject lights = arena.Lights.Object;
        arena.World.Frame();
        Assert.False(lights.Exists());
        float x = arena.ShipObject.Transform.Position.x;
        // The knocked-out ship no longer drifts, so its x must match while the walls rise. It is
        // gone a little over 4 s after the last hit.
        arena.World.RunFor(3.5f);
        Assert.Equal(x, arena.ShipObject.Transform.Position.x, 3);
        Assert.True(arena.LeftWall.Position.y > closed + 5f);
        arena.World.RunFor(0.6f);
        Assert.False(arena.ShipObject.Exists());
    }

    [Fact]
    public void FractionalHealth_NeverKnocksTheShipOut_NorSendsItUpFromAHitOnTheWeakPart()
    {
        using var arena = new AlienArenaWorld();
        // Set before Start so that the ship has this health from its first frame. From 2.5 the
        // hits give 1.5, 0.5, −0.5 and −1.5, stepping past 2, 1 and 0 without ever equalling them.
        arena.Ship.enemyHealth = 2.5f;
        arena.Start();
        arena.ClearWave(AlienScript.FirstWaveSize);

        var lives = new List<float>();
        for (int hit = 0; hit < 4; hit++)
        {
            arena.Touch(arena.WeakPart, Vec3.Down);
            lives.Add(arena.Ship.enemyHealth);
            Assert.False(arena.Ship.IsGoingToFly);
        }

        Assert.Equal(new[] { 1.5f, 0.5f, -0.5f, -1.5f }, lives);
        // The hit cancelled the return to the air, and nothing else brings it back.
        arena.World.RunFor(10f);
        Assert.True(arena.IsGrounded);
        Assert.False(arena.Ship.IsKnockedOut);
        Assert.True(arena.ShipObject.Exists());
    }

    [Theory]
    [InlineData("Hull")]
    [InlineData("Legs/LeftLeg")]
    public void AnyOtherPart_HurtsTheHero(string part)
    {
        using var arena = new AlienArenaWorld().Start();
        // Landed, with its legs out.
        arena.ClearWave(AlienScript.FirstWaveSize);
        arena.World.Frame();
        // The power-up is the gauge for being hurt: the hero loses it to a harmful touch, so
        // HasPowerUp turns false.
        arena.World.Hero.CharacterHasPickedBeer();
        BoxCollider collider = arena.ShipObject.Transform.Find(part)!.Object.GetComponent<BoxCollider>()!;

        arena.Touch(collider, Vec3.Down);

        Assert.False(arena.World.Hero.HasPowerUp);
        Assert.Equal(3f, arena.Ship.enemyHealth);
        Assert.True(arena.Shield.Object.Exists());
    }

    [Fact]
    public void OnlyTheHeroCounts_AThrownToolDoesNothing()
    {
        using var arena = new AlienArenaWorld().Start();
        BoxCollider tool = EnemyBuilders.Tool(new Vec3(0f, 6f, 0f)).GetComponent<BoxCollider>()!;

        EnemyBuilders.TouchBy(tool, arena.WeakPart, Vec3.Down);
        EnemyBuilders.TouchBy(tool, arena.Shield, Vec3.Down);
        // A destroyed object still exists until a frame has run, so without this frame the shield
        // check would pass even if the tool had broken it.
        arena.World.Frame();

        Assert.Equal(3f, arena.Ship.enemyHealth);
        Assert.True(arena.Shield.Object.Exists());
    }

    [Fact]
    public void Ship_DriftsBetweenTheWalls_TurningWithinTwoUnitsOfThem_WithoutTurningItsBody()
    {
        using var arena = new AlienArenaWorld().Start();
        // Starting from opposite extremes makes the first frame set both bounds to the ship's real
        // position.
        float left = float.MaxValue, right = float.MinValue;

        for (int frame = 0; frame < 600; frame++)
        {
            arena.World.Frame();
            float x = arena.ShipObject.Transform.Position.x;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            Assert.Equal(Quat.Identity, arena.ShipObject.Transform.Rotation);
            // Whatever the enemies it releases touch on their way out, it keeps its height.
            Assert.InRange(arena.ShipObject.Transform.Position.y, AlienArenaWorld.HoverHeight - 0.05f, AlienArenaWorld.HoverHeight + 0.2f);
        }

        // The walls' inner faces are at ±10: the ship turns 2 units short of them, give or take a frame.
        Assert.InRange(left, -8.2f, -7.8f);
        Assert.InRange(right, 7.8f, 8.2f);
    }

    /// <summary>
    /// Real landings on the landed ship: the hero dropping onto it meets the shield first, which
    /// breaks; the next drop meets the glowing dome, which costs a life. Neither drop hurts the
    /// hero, so the parts the player must touch lie above the parts that hurt.
    /// </summary>
    [Fact]
    public void HeroDroppingOntoTheLandedShip_BreaksTheShield_ThenHitsTheDome_WithoutBeingHurt()
    {
        using var arena = new AlienArenaWorld().Start();
        // Gives the hero something to lose, so that still having the power-up after both drops
        // proves neither one hurt.
        arena.World.Hero.CharacterHasPickedBeer();
        arena.ClearWave(AlienScript.FirstWaveSize);
        // Gives the ship time to reach the floor and settle, while staying well inside its 7 s on
        // the ground.
        arena.World.RunFor(1.5f);

        DropHeroOnto(arena);
        arena.World.RunUntil(() => !arena.Shield.Object.Exists(), limitSeconds: 1f);
        Assert.Equal(3f, arena.Ship.enemyHealth);
        Assert.True(arena.World.Hero.HasPowerUp);
        Assert.True(arena.Ship.IsGoingToFly);

        // Down again after the second wave, shield gone.
        arena.World.HeroObject.Transform.Position = AlienArenaWorld.HeroWaiting;
        arena.World.RunFor(1f);
        arena.ClearWave(AlienScript.SecondWaveSize);
        arena.World.RunFor(1.5f);
        DropHeroOnto(arena);
        arena.World.RunUntil(() => arena.Ship.enemyHealth < 3f, limitSeconds: 1f);

        Assert.Equal(2f, arena.Ship.enemyHealth);
        Assert.True(arena.World.Hero.HasPowerUp);
    }

    /// <summary>Puts the hero, still, a little above the ship's top, where the drop meets it.</summary>
    private static void DropHeroOnto(AlienArenaWorld arena)
    {
        Vec3 ship = arena.ShipObject.Transform.Position;
        // Aims ahead of the moving ship by 0.3 s of its travel: at 3 units a second the hero is
        // placed 0.9 units in front, on the side the ship is heading for.
        float lead = arena.Body.Velocity.x * 0.3f;
        arena.World.HeroObject.Transform.Position = new Vec3(ship.x + lead, ship.y + 2.6f, 0f);
    }

    [Fact]
    public void Legs_AreOutAndSolidOnlyWhileTheShipFalls()
    {
        using var arena = new AlienArenaWorld().Start();
        var gear = arena.ShipObject.GetComponent<AlienLandingGear>()!;
        BoxCollider leg = arena.ShipObject.Transform.Find("Legs/LeftLeg")!.Object.GetComponent<BoxCollider>()!;
        Assert.False(leg.Enabled);

        arena.ClearWave(AlienScript.FirstWaveSize);
        // The legs follow the ship's state on the next frame, both here and after take-off below,
        // so a frame must pass before their colliders are read.
        arena.World.Frame();
        Assert.True(gear.AreLegsOut);
        Assert.True(leg.Enabled);

        arena.World.RunUntil(() => !arena.IsGrounded, limitSeconds: 8f);
        arena.World.Frame();
        Assert.False(leg.Enabled);
    }

    /// <summary>
    /// The whole fight with real landings on the landed ship, the hero stepping aside after each:
    /// the shield, then the dome after the drillers, after the first stomper and after the second,
    /// which knocks the ship out, scores and opens the arena.
    /// </summary>
    [Fact]
    public void WholeFight_FromTheFirstWaveToTheKnockOut_WithRealLandings()
    {
        using var arena = new AlienArenaWorld().Start();
        arena.World.Hero.CharacterHasPickedBeer();
        int[] waves = { AlienScript.FirstWaveSize, AlienScript.SecondWaveSize, AlienScript.LaterWaveSize, AlienScript.LaterWaveSize };
        // The first landing only breaks the shield, so health stays at 3; the next three each cost
        // a life, down to 0.
        float[] livesAfter = { 3f, 2f, 1f, 0f };

        for (int landing = 0; landing < waves.Length; landing++)
        {
            arena.ClearWave(waves[landing]);
            arena.World.RunFor(1.5f);
            float before = arena.Ship.enemyHealth;
            // Remembered before the drop because a missing shield ends the wait only if this
            // landing broke it. On later landings it is already gone, and testing that alone would
            // end the wait at once.
            bool shielded = arena.Shield.Object.Exists();
            DropHeroOnto(arena);
            arena.World.RunUntil(() => arena.Ship.enemyHealth < before || (shielded && !arena.Shield.Object.Exists()), limitSeconds: 1f);
            // Moves the hero away before another frame runs, so that one landing cannot count
            // twice.
            arena.World.HeroObject.Transform.Position = AlienArenaWorld.HeroWaiting;
            arena.World.Frame();
            Assert.Equal(livesAfter[landing], arena.Ship.enemyHealth);
        }

        Assert.True(arena.Ship.IsKnockedOut);
        Assert.Equal(AlienScript.Score, arena.World.Score());
        Assert.True(arena.World.Hero.HasPowerUp, "no landing hurt the hero");
        // Walls and wreck finish at different times, so both are awaited before the left wall is
        // checked to stand more than 10 units above its closed height of 7.
        arena.World.RunUntil(() => !arena.Trigger.IsMovingWalls && !arena.ShipObject.Exists(), limitSeconds: 8f);
        Assert.True(arena.LeftWall.Position.y > AlienArenaWorld.ClosedY + 10f);
    }
}
