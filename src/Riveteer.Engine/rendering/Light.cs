namespace Riveteer.Engine;

/// <summary>The scene's directional light (along the object's forward axis) and its ambient light.</summary>
public sealed class Light : Component
{
    public Rgba color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public Rgba ambientColor = new(0.62f, 0.68f, 0.78f);
    public float ambientIntensity = 0.55f;

    public Vec3 Direction => Transform.Forward;

    /// <summary>The first active, enabled light of the scene, or null.</summary>
    public static Light? FindMain(Scene scene)
    {
        IReadOnlyList<Component> components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Light light && light.IsActiveAndEnabled) return light;
        }
        return null;
    }
}
