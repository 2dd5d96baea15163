using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Plays a hazard's effect on its own emitter, only while the hazard may show in the main
/// camera's picture: a foundry full of jets would otherwise be heard from everywhere at once.
/// Without an emitter or a camera it stays silent.
/// </summary>
public readonly struct HazardSound
{
    /// <summary>How far around the hazard's position still counts as in view, in world units.</summary>
    public const float AudibleRadius = 1.5f;

    private readonly AudioSource? _source;
    private readonly Camera? _camera;
    private readonly Transform? _transform;

    private HazardSound(AudioSource? source, Camera? camera, Transform transform)
    {
        _source = source;
        _camera = camera;
        _transform = transform;
    }

    /// <summary>The hazard's emitter and the scene's main camera, taken once at the hazard's first frame.</summary>
    public static HazardSound For(Component hazard) =>
        new(hazard.GetComponent<AudioSource>(), Camera.FindMain(hazard.Scene), hazard.Transform);

    public void Play(AudioClip? clip)
    {
        if (clip == null || _source == null || _camera == null || !_camera.Object.Exists()) return;
        if (!_camera.SphereMayBeVisible(_transform!.Position, AudibleRadius)) return;
        _source.PlayOneShot(clip);
    }
}
