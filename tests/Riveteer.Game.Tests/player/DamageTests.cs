/*
 * Checks what a hit does to the hero: with the power-up it costs the hat and shirt colours and
 * starts three seconds of blinking and immunity, without it the game ends. Each test loads its own
 * HeroFixture, then causes damage either by letting a nail fly into the hero or by calling
 * DoPlayerDamage directly. The direct call goes around the collision matrix, so it lands even
 * while immunity is on. Tests that follow the immunity poll ImmuneCollisionsOff while frames run.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

public class DamageTests
{
    private static readonly Rgba PowerUpHat = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Compared with the material colour without a tolerance. Green and blue are 235/255 and 4/255
    /// as floats.
    /// </summary>
    private static readonly Rgba PowerUpShirt = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// Heights are those of the nail's centre. At 0.2 its box, 0.2 tall, spans 0.1 to 0.3 above the
    /// feet and the hero bounces; at 1.4 the same nail ends the game.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.45f, false)]
    [InlineData(1.4f, true)]
    public void EnemyAmmo_BouncesAtFeetAndHurtsHigherUp_AndIsUsedUpEitherWay(float heightAboveFeet, bool hurts)
    {
        using var world = new HeroFixture()
            .With(roots => roots.Add(HeroFixture.Ammo(new Vec3(3f, HeroFixture.GroundTop + heightAboveFeet, 0f), 6f)))
            .Load();
        // The peak is kept because gravity may already have reduced the upward speed by the time
        // the nail is gone.
        float highestSpeed = 0f;

        world.RunUntil(() =>
        {
            highestSpeed = MathF.Max(highestSpeed, world.Hero.MoveDirection.y);
            return !world.Scene.Find("Nail").Exists();
        }, limitSeconds: 2f);

        Assert.Equal(hurts, world.Hero.IsGameOver);
        // A fatal hit also throws the hero up, at 3, so the hurting row asks for less than a
        // bounce's bigJumpForce rather than for zero.
        if (hurts) Assert.True(highestSpeed < world.Hero.bigJumpForce);
        else Assert.Equal(world.Hero.bigJumpForce, highestSpeed, 3);
    }

    [Fact]
    public void EnemyAmmo_CostsOnlyThePowerUp_WhenItHitsWornHero()
    {
        using var world = new HeroFixture()
            .With(roots => roots.Add(HeroFixture.Ammo(new Vec3(3f, HeroFixture.GroundTop + 1.4f, 0f), 6f)))
            .Load();
        world.Hero.CharacterHasPickedBeer();

        world.RunUntil(() => !world.Scene.Find("Nail").Exists(), limitSeconds: 2f);
        // Gives a game over that came later than the nail's removal time to show.
        world.Frames(5);

        Assert.False(world.Hero.IsGameOver);
        Assert.False(world.Hero.HasPowerUp);
    }

    [Fact]
    public void Damage_EndsGameAndStepsTowardsCamera_EachTimeWithoutPowerUp()
    {
        using var world = new HeroFixture().Load();
        // Facing right first makes the turn towards the camera at −z measurable. The run is not
        // stopped either, so an unchanged x after the hit shows that the game over halts it.
        world.Hero.MoveRight();
        world.Frames(5);
        float z = world.Position.z;

        world.Hero.DoPlayerDamage();
        // Read before the next frame, whose gravity would change it.
        Assert.Equal(3f, world.Hero.MoveDirection.y);
        world.Frame();

        Assert.True(world.Hero.IsGameOver);
        Assert.True(world.Animator.GetBool(PlayerController.GameOver));
        Assert.Equal(z - 3f, world.Position.z, 2);
        Assert.Equal(-1f, world.HeroObject.Transform.Forward.z, 3);
        float x = world.Position.x;
        world.Frames(30);
        Assert.Equal(x, world.Position.x, 3);
        Assert.Equal(-1f, world.HeroObject.Transform.Forward.z, 3);

        // The game is already over, yet a further hit steps another 3 units, from z − 3 to z − 6.
        world.Hero.DoPlayerDamage();
        Assert.Equal(3f, world.Hero.MoveDirection.y);
        world.Frame();

        Assert.Equal(z - 6f, world.Position.z, 2);
    }

    [Fact]
    public void Beer_PutsOnRedHatAndYellowShirt_AndDamageRestoresTheAuthoredColours()
    {
        using var world = new HeroFixture().Load();
        Material[] materials = world.Model.Materials;
        // Taken before the pickup, so the last comparison is with this model's own colours and not
        // with constants.
        Rgba hat = materials[PlayerController.HatMaterialIndex].Color;
        Rgba shirt = materials[PlayerController.ShirtMaterialIndex].Color;

        world.Hero.CharacterHasPickedBeer();
        Assert.Equal(PowerUpHat, materials[PlayerController.HatMaterialIndex].Color);
        Assert.Equal(PowerUpShirt, materials[PlayerController.ShirtMaterialIndex].Color);

        world.Hero.DoPlayerDamage();

        Assert.False(world.Hero.IsGameOver);
        Assert.False(world.Hero.HasPowerUp);
        Assert.Equal(hat, materials[PlayerController.HatMaterialIndex].Color);
        Assert.Equal(shirt, materials[PlayerController.ShirtMaterialIndex].Color);
    }

    [Fact]
    public void AbsorbedHit_MakesHeroBlinkAndImmuneForThreeSeconds_ThenVisibleAndHittable()
    {
        using var world = new HeroFixture().Load();
        world.Hero.CharacterHasPickedBeer();
        world.Hero.DoPlayerDamage();
        int flips = 0;
        bool shown = world.Model.Enabled;

        world.RunUntil(() =>
        {
            // Counted before the end check, so a flip in the closing frame is included.
            if (world.Model.Enabled != shown) { flips++; shown = world.Model.Enabled; }
            return !ImmuneCollisionsOff(world);
        }, limitSeconds: 3.2f);

        // The hit follows the loading frame directly, so game time is nearly the length of the
        // immunity.
        Assert.InRange(world.Time, 3f, 3.1f);
        // Thirty flips in 3 s would be one per 0.1 s; the range leaves room for rounding to
        // frames.
        Assert.InRange(flips, 28, 30);
        Assert.True(world.Model.Enabled);
        world.RunFor(0.5f);
        Assert.True(world.Model.Enabled);

        world.Hero.DoPlayerDamage();
        Assert.True(world.Hero.IsGameOver);
    }

    [Fact]
    public void SecondAbsorbedHit_IsEndedByTheFirstTimer_WhenBeerIsPickedUpWhileImmune()
    {
        using var world = new HeroFixture().Load();
        world.Hero.CharacterHasPickedBeer();
        world.Hero.DoPlayerDamage();
        world.RunFor(1f);
        world.Hero.CharacterHasPickedBeer();
        Assert.True(world.Hero.HasPowerUp);
        world.Hero.DoPlayerDamage();
        float secondHit = world.Time;

        // The first hit's timer ends every blink and the immunity 2 s after the second hit.
        world.RunUntil(() => !ImmuneCollisionsOff(world), limitSeconds: 2.5f);
        Assert.InRange(world.Time - secondHit, 1.95f, 2.05f);
        Assert.True(world.Model.Enabled);
        bool shown = world.Model.Enabled;
        int flips = 0;
        // Runs on past the second hit's own three seconds; a blink still alive would show up as a
        // flip.
        for (int frame = 0; frame < 75; frame++)
        {
            world.Frame();
            if (world.Model.Enabled != shown) { flips++; shown = world.Model.Enabled; }
        }
        Assert.Equal(0, flips);
        Assert.False(ImmuneCollisionsOff(world), "the second timer's end changes nothing more");
        Assert.False(world.Hero.IsGameOver);
    }

    [Fact]
    public void Damage_EndsGame_WhenImmuneWithoutPowerUp()
    {
        using var world = new HeroFixture().Load();
        world.Hero.CharacterHasPickedBeer();
        world.Hero.DoPlayerDamage();
        world.RunFor(1f);

        // Immunity has two seconds left, but it works by ignoring collision layers, which a direct
        // call does not pass through. The power-up is spent, so this hit is fatal.
        world.Hero.DoPlayerDamage();

        Assert.True(world.Hero.IsGameOver);
    }

    private static bool ImmuneCollisionsOff(HeroFixture world)
    {
        CollisionMatrix collisions = world.Runtime.Collisions;
        int player = Layers.Player;
        bool ammo = collisions.GetIgnoreLayerCollision(player, Layers.EnemyAmmo);
        bool enemy = collisions.GetIgnoreLayerCollision(player, Layers.Enemy);
        bool fire = collisions.GetIgnoreLayerCollision(player, Layers.Fire);
        // The pairs must switch together. Asserting it here checks them on each poll and lets one
        // flag stand for all three.
        Assert.True(ammo == enemy && enemy == fire, "the three immune collision pairs differ");
        return ammo;
    }
}
