using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Makes a newly made copy appear by growing: its part (its model, say) starts at a small share
/// of its own scale and swells to full size over <see cref="seconds"/> after the copy's first
/// frame, easing out. Only the look grows; colliders keep their size from the start.
/// </summary>
public sealed class GrowIn : Component
{
    public Transform? part;
    public float seconds = 0.5f;
    public float startShare = 0.15f;

    private Transform _part = null!;
    private Vec3 _fullScale;
    private float _startTime;

    public bool IsGrowing => Enabled;

    public override void OnFirstFrame()
    {
        _part = part ?? Transform;
        _fullScale = _part.LocalScale;
        _startTime = Time.GameTime;
        _part.LocalScale = _fullScale * startShare;
    }

    public override void OnFrame()
    {
        float t = seconds > 0f ? (Time.GameTime - _startTime) / seconds : 1f;
        if (t >= 1f)
        {
            _part.LocalScale = _fullScale;
            Enabled = false;
            return;
        }
        float eased = 1f - (1f - t) * (1f - t);
        _part.LocalScale = _fullScale * (startShare + (1f - startShare) * eased);
    }
}
