using Riveteer.Engine;
using static Riveteer.Game.Models.ModelKit;

namespace Riveteer.Game.Models;

/// <summary>Far scenery: a sky gradient, a skyline of towers and a tower crane, all unlit silhouettes.</summary>
public static class BackgroundModels
{
    /// <summary>A wide quad blending from the horizon colour (bottom) to the zenith colour (top).</summary>
    public static ModelDefinition Sky() => Rigid(ModelKinds.Sky,
        new[] { new Material(Hex(0xCFE9FF), Hex(0x4A90D9), TexturePattern.Gradient) },
        b => b.FacingQuad(Vec3.Zero, 240f, 100f));

    /// <summary>A row of towers 60 units wide standing on y = 0, tall enough to rise from behind near ground; slot 1 is lit windows.</summary>
    public static ModelDefinition Skyline() => Rigid(ModelKinds.Skyline,
        new[] { new Material(Hex(0x7C95B5), TexturePattern.Unlit), new Material(Hex(0xA9BDD3), TexturePattern.Unlit) },
        b =>
        {
            float x = -30f;
            uint state = 0x9E3779B9;
            while (x < 30f)
            {
                // A fixed hash keeps the skyline the same in every run without touching the game's random source.
                state = state * 1664525u + 1013904223u;
                float width = 2.5f + (state >> 24) / 255f * 3f;
                float height = 15f + ((state >> 12) & 0xFF) / 255f * 13f;
                b.Slot(0).Box(new Vec3(x + width * 0.5f, height * 0.5f, 0), new Vec3(width, height, 1f));
                for (float wy = 2.5f; wy < height - 1.5f; wy += 3f)
                {
                    // A flat pane where the front face of a thin box stood: only the front is ever seen.
                    b.Slot(1).FacingQuad(new Vec3(x + width * 0.5f, wy, -0.52f), width * 0.5f, 0.6f);
                }
                x += width + 0.3f;
            }
        });

    /// <summary>A tower crane: mast, jib, counter-jib with its weight, cab, cable and hook.</summary>
    public static ModelDefinition Crane() => Rigid(ModelKinds.Crane,
        new[] { new Material(Hex(0xE0A030), TexturePattern.Unlit), new Material(Hex(0x555A60), TexturePattern.Unlit) },
        b =>
        {
            b.Slot(0);
            for (float y = 0; y < 18f; y += 1.5f)
            {
                b.Box(new Vec3(-0.4f, y + 0.75f, 0), new Vec3(0.12f, 1.5f, 0.12f));
                b.Box(new Vec3(0.4f, y + 0.75f, 0), new Vec3(0.12f, 1.5f, 0.12f));
                b.Place(new Vec3(0, y + 0.75f, 0), Quat.Euler(0, 0, 28f), Vec3.One).Box(Vec3.Zero, new Vec3(0.08f, 1.7f, 0.08f));
                b.ResetPlacement();
            }
            b.Box(new Vec3(5f, 18.3f, 0), new Vec3(14f, 0.5f, 0.4f));
            b.Box(new Vec3(-4f, 18.3f, 0), new Vec3(6f, 0.5f, 0.4f));
            b.Cone(new Vec3(0, 18.5f, 0), 0.5f, 3f, 4);
            b.Slot(1).Box(new Vec3(-6f, 17.6f, 0), new Vec3(1.6f, 1.2f, 0.6f));
            b.Slot(1).Box(new Vec3(0.8f, 17.4f, 0), new Vec3(1f, 1f, 0.8f));
            b.Slot(1).Box(new Vec3(9f, 14.5f, 0), new Vec3(0.05f, 7.5f, 0.05f));
            b.Slot(1).Box(new Vec3(9f, 10.6f, 0), new Vec3(0.5f, 0.4f, 0.3f));
        });
}
