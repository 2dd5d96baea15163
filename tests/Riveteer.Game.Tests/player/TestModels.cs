using Riveteer.Engine;

namespace Riveteer.Game.Tests.Player;

/// <summary>Small stand-ins for the model kit and the synthesized clips, enough for behaviour tests.</summary>
internal static class TestModels
{
    public const int HeroMaterialCount = 10;

    /// <summary>A one-triangle "Hero" with ten distinct material colours.</summary>
    public static ModelDefinition Hero()
    {
        var surface = new MeshSurface(HeroMaterialCount - 1,
            new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 },
            new float[] { 0, 0, -1, 0, 0, -1, 0, 0, -1 },
            new float[] { 0, 0, 1, 0, 0, 1 },
            new ushort[] { 0, 1, 2 });
        var mesh = new Mesh("hero-stand-in", new[] { surface });
        var materials = new Material[HeroMaterialCount];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(new Rgba(0.1f * i, 0.5f, 1f - 0.1f * i));
        return new ModelDefinition("Hero", new[] { new ModelPart("body", mesh, Vec3.Zero) }, materials);
    }

    public static AudioClip Clip(string name) => new(name, new float[] { 0f, 0.5f, 0f, -0.5f }, AudioClip.RateStudio);
}
