using System.Numerics;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>Scrolls its material's texture at a steady rate (lava, conveyor belts).</summary>
public sealed class TextureMoving : Component
{
    public float scrollX = 0.5f;
    public float scrollY = 0.5f;
    private MeshRenderer _renderer = null!;

    public override void OnFirstFrame() => _renderer = GetComponent<MeshRenderer>()!;

    /// <summary>The offset is a function of game time, not a running sum, so it never drifts with the frame rate.</summary>
    public override void OnFrame()
    {
        float t = Time.GameTime;
        _renderer.Material!.TextureOffset = new Vector2(t * scrollX, t * scrollY);
    }
}
