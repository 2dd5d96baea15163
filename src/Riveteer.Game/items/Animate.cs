using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Swings one property of its object back and forth for ever: the world position along an axis,
/// the first material's opacity, or one material's colour. Each leg lasts <see cref="time"/>
/// seconds of game time; other behaviours switch the component on and off and shorten
/// <see cref="time"/> while it runs, so it is re-read on every step.
/// </summary>
public sealed class Animate : Component
{
    public enum AnimationType
    {
        X = 0,
        Y = 1,
        Z = 2,
        Alpha = 3,
        Color = 4,
    }

    public enum Tweens
    {
        Linear = 0,
        EaseIn = 1,
        Curve = 2,
    }

    /// <summary>The far end of an opacity leg; the swing runs from clear to this.</summary>
    private const float AlphaLegEnd = 0.22f;

    public float time = 2f;
    public float distance = 2f;
    public int materialIndex = 1;
    private Vec3 _startingPosition;
    private float _start;
    private float _end;
    private float _startTime;
    public Riveteer.Engine.Curve? curve;
    private float _animatedValue;
    private MeshRenderer _meshRenderer = null!;
    public AnimationType animationType = AnimationType.X;
    private AnimationType _previouslySelectedAnimationType;
    public Rgba startingColor;
    public Rgba endingColor;
    public Tweens tweenType = Tweens.Linear;

    /// <summary>The value the latest step applied.</summary>
    public float AnimatedValue => _animatedValue;

    public override void OnFirstFrame()
    {
        _startingPosition = Transform.Position;
        RecalculatePositions();
        _meshRenderer = GetComponent<MeshRenderer>()!;
    }

    public override void OnPhysicsStep()
    {
        if (animationType != _previouslySelectedAnimationType) RecalculatePositions();

        float fraction = DeltaTime();
        _animatedValue = tweenType switch
        {
            Tweens.Linear => Linear(fraction),
            Tweens.EaseIn => EaseIn(fraction),
            Tweens.Curve => Curve(fraction),
            _ => 0f,
        };

        switch (animationType)
        {
            case AnimationType.Color:
            {
                Material material = _meshRenderer.Materials[materialIndex];
                float blend = Math.Clamp(MathF.Abs(_animatedValue), 0f, 1f);
                material.Color = new Rgba(
                    startingColor.r + (endingColor.r - startingColor.r) * blend,
                    startingColor.g + (endingColor.g - startingColor.g) * blend,
                    startingColor.b + (endingColor.b - startingColor.b) * blend,
                    startingColor.a + (endingColor.a - startingColor.a) * blend);
                break;
            }
            case AnimationType.Alpha:
            {
                Material material = _meshRenderer.Materials[0];
                Rgba color = material.Color;
                color.a = Math.Clamp(_animatedValue, 0f, 1f);
                material.Color = color;
                break;
            }
            default:
            {
                Vec3 position = Transform.Position;
                if (animationType == AnimationType.X) position.x = _animatedValue;
                else if (animationType == AnimationType.Y) position.y = _animatedValue;
                else if (animationType == AnimationType.Z) position.z = _animatedValue;
                Transform.Position = position;
                break;
            }
        }

        Bounce();
    }

    /// <summary>Starts a fresh first leg for the current type, back at the first-frame position.</summary>
    private void RecalculatePositions()
    {
        _startTime = Time.GameTime;
        switch (animationType)
        {
            case AnimationType.X:
                _start = _startingPosition.x;
                _end = _start - distance;
                break;
            case AnimationType.Y:
                _start = _startingPosition.y;
                _end = _start - distance;
                break;
            case AnimationType.Z:
                _start = _startingPosition.z;
                _end = _start - distance;
                break;
            case AnimationType.Alpha:
                _start = 0f;
                _end = AlphaLegEnd;
                break;
            default:
                _start = 0f;
                _end = -distance;
                break;
        }
        Transform.Position = _startingPosition;
        _previouslySelectedAnimationType = animationType;
    }

    /// <summary>The share of the current leg that has passed; exactly 1 once the leg has lasted <see cref="time"/>.</summary>
    private float DeltaTime()
    {
        float elapsed = Time.GameTime - _startTime;
        return elapsed < time ? elapsed / time : 1f;
    }

    private float Linear(float delta) => _start + (_end - _start) * Math.Clamp(delta, 0f, 1f);

    private float EaseIn(float delta)
    {
        float d = Math.Clamp(delta, 0f, 1f);
        return _start + (_end - _start) * d * d;
    }

    /// <summary>Not clamped: an authored curve may overshoot either end.</summary>
    private float Curve(float delta) => _start + (_end - _start) * curve!.Evaluate(delta);

    private void Bounce()
    {
        if (DeltaTime() != 1f) return;
        (_start, _end) = (_end, _start);
        _startTime = Time.GameTime;
    }
}
