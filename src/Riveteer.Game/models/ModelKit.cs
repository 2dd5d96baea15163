using Riveteer.Engine;

namespace Riveteer.Game.Models;

/// <summary>Small helpers so that a new model is a few lines: materials, colours and one-part models.</summary>
public static class ModelKit
{
    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Material Plain(uint rgb) => new(Hex(rgb));

    public static Material Patterned(uint rgb, uint secondRgb, TexturePattern pattern) => new(Hex(rgb), Hex(secondRgb), pattern);

    /// <summary>A model of one part that never changes shape.</summary>
    public static ModelDefinition Rigid(string kind, Material[] materials, Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        return new ModelDefinition(kind, new[] { new ModelPart("Body", builder.Build(kind), Vec3.Zero) }, materials);
    }

    /// <summary>One posable part built from primitives.</summary>
    public static ModelPart Part(string name, Vec3 pivot, int parent, Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        return new ModelPart(name, builder.Build(name), pivot, parent);
    }
}
