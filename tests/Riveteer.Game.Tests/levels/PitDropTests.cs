using Riveteer.Engine;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// The hero dropped into every pit of a level, with and without the power-up, must reach game
/// over within about a second of passing the pit's lip: a pit never leaves him standing in it,
/// nor falling for ever.
/// </summary>
public sealed class PitDropTests
{
    private const float DropHeightAboveLip = 0.5f;
    private const float GameOverWithinSeconds = 1.0f;

    [Theory]
    [InlineData("ThirdLevel", false)]
    [InlineData("ThirdLevel", true)]
    public void HeroDroppedIntoAnyPit_ReachesGameOverWithinASecondOfTheLip(string scene, bool withPowerUp)
    {
        LevelLayout layout = LevelLayout.All[scene];
        List<(float Start, float End)> pits;
        using (var survey = new FirstLevelWorld(startScene: scene))
        {
            survey.Frames(1);
            pits = layout.Pits(survey).FindAll(p => !layout.CoveredByLift(survey, p.Start, p.End));
            foreach ((float start, float end) in pits) Lips[(scene, start)] = layout.Lip(survey, start, end);
        }
        Assert.NotEmpty(pits);

        foreach ((float start, float end) in pits)
        {
            float lip = Lips[(scene, start)];
            using var world = new FirstLevelWorld(startScene: scene);
            world.Frames(1);
            PlayerController hero = world.Hero.GetComponent<PlayerController>()!;
            if (withPowerUp) hero.CharacterHasPickedBeer();
            PlaceHero(world, new Vec3((start + end) * 0.5f, lip + DropHeightAboveLip, 0f));

            float belowLipFor = 0f;
            while (!hero.IsGameOver && belowLipFor <= GameOverWithinSeconds)
            {
                world.Frames(1);
                if (world.Hero.Transform.Position.y < lip) belowLipFor += FirstLevelWorld.FrameDelta;
            }
            Assert.True(hero.IsGameOver, $"{scene}: a hero {(withPowerUp ? "with" : "without")} the power-up dropped into the pit from x {start} to {end} (lip {lip}) is not game over {GameOverWithinSeconds} s after passing the lip; he is at {world.Hero.Transform.Position}");
        }
    }

    private readonly Dictionary<(string, float), float> Lips = new();

    /// <summary>The hero moved as the restore does it: the mover switched off across the jump.</summary>
    private static void PlaceHero(FirstLevelWorld world, Vec3 feet)
    {
        var mover = world.Hero.GetComponent<CharacterMover>()!;
        mover.Enabled = false;
        world.Hero.Transform.Position = feet;
        mover.Enabled = true;
    }
}
