using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The look of a burning flame jet: the tongue shoots up from the burner when it lights, then
/// flickers in height, and a warm glow behind it burns and flickers with it. The jet's controller
/// tells it when the flame lights and goes out, so the glow never lags the flame by a frame. The
/// flicker is a function of game time and of the jet's place along the level, so neighbours
/// never flicker in step.
/// </summary>
public sealed class FlameFlicker : Component
{
    /// <summary>How long a lit flame takes to reach its full height, in seconds.</summary>
    public const float IgnitionSeconds = 0.12f;
    /// <summary>The height a flame starts from when it lights, as a share of its full height.</summary>
    public const float IgnitionHeightShare = 0.25f;
    /// <summary>Angular speeds of the two waves the flicker mixes, in radians per second.</summary>
    private const float SlowWave = 13f;
    private const float FastWave = 31f;
    /// <summary>Phase shift per world unit along the level, in radians of the slow wave.</summary>
    private const float PhasePerUnit = 2.3f;

    /// <summary>How far the height swings either way while burning, as a share of the full height.</summary>
    public float heightSwing = 0.1f;
    /// <summary>How far the glow's opacity swings either way, as a share of its own.</summary>
    public float glowSwing = 0.25f;
    public SpriteRenderer? glow;

    private SpriteRenderer _flame = null!;
    private float _fullHeight;
    private Vec3 _fullOffset;
    private float _glowAlpha;
    private bool _burning;
    private float _litAt;

    public override void OnCreated()
    {
        _flame = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"FlameFlicker on '{Object.Path}' needs the flame's SpriteRenderer on the same object.");
        _fullHeight = _flame.height;
        _fullOffset = _flame.offset;
        if (glow != null)
        {
            _glowAlpha = glow.color.a;
            glow.Enabled = _flame.Enabled;
        }
        _burning = _flame.Enabled;
        Apply(_burning ? 1f : IgnitionHeightShare);
    }

    /// <summary>The flame has just lit: the tongue starts low and the glow comes on with it.</summary>
    public void Lit()
    {
        _burning = true;
        _litAt = Time.GameTime;
        Apply(IgnitionHeightShare);
        if (glow != null)
        {
            glow.Enabled = true;
            SetGlowAlpha(0f);
        }
    }

    public void PutOut()
    {
        _burning = false;
        Apply(IgnitionHeightShare);
        if (glow != null) glow.Enabled = false;
    }

    public override void OnFrame()
    {
        if (!_burning) return;
        float now = Time.GameTime;
        float phase = now + Transform.Position.x * PhasePerUnit / SlowWave;
        float wave = 0.6f * MathF.Sin(phase * SlowWave) + 0.4f * MathF.Sin(phase * FastWave + 1.3f);
        float rise = Math.Clamp((now - _litAt) / IgnitionSeconds, 0f, 1f);
        float share = IgnitionHeightShare + (1f - IgnitionHeightShare) * rise;
        Apply(share * (1f + heightSwing * wave));
        SetGlowAlpha(_glowAlpha * rise * (1f + glowSwing * wave));
    }

    private void SetGlowAlpha(float alpha)
    {
        if (glow == null) return;
        Rgba color = glow.color;
        color.a = Math.Clamp(alpha, 0f, 1f);
        glow.color = color;
    }

    /// <summary>Scales the tongue about its foot, so it always rises from the burner.</summary>
    private void Apply(float share)
    {
        float height = _fullHeight * share;
        _flame.height = height;
        _flame.offset = new Vec3(_fullOffset.x, _fullOffset.y - (_fullHeight - height) * 0.5f, _fullOffset.z);
    }
}
