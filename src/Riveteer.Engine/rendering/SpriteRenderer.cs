namespace Riveteer.Engine;

/// <summary>A camera-facing quad with a colour and a procedural pattern (flames, glows).</summary>
public sealed class SpriteRenderer : Component
{
    public Rgba color = Rgba.White;
    public float width = 1f;
    public float height = 1f;
    public TexturePattern pattern = TexturePattern.Flame;
    /// <summary>Where the quad's centre sits relative to the object, in world units.</summary>
    public Vec3 offset;
}
