namespace Riveteer.Engine;

/// <summary>
/// Once a frame, before its physics steps, sends the scene's <see cref="OutOfViewSleep"/> objects
/// to sleep or wakes them by where they stand against the main camera's view. Without a camera
/// everything stays awake. The order of the checks is the order the objects joined, so the same
/// run sleeps and wakes the same objects in the same frames.
/// </summary>
public sealed class SleepKeeper
{
    private readonly Scene _scene;
    private readonly List<OutOfViewSleep> _sleepers = new();
    private Camera? _camera;

    internal SleepKeeper(Scene scene) => _scene = scene;

    /// <summary>How many registered objects sleep now; for tests and the benchmark.</summary>
    public int AsleepCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _sleepers.Count; i++)
            {
                if (_sleepers[i].Object.IsAsleep) count++;
            }
            return count;
        }
    }

    internal void Add(OutOfViewSleep sleeper)
    {
        // A flag, not a search of the list: a big scene registers thousands at once.
        if (sleeper.Registered) return;
        sleeper.Registered = true;
        _sleepers.Add(sleeper);
    }

    internal void Remove(OutOfViewSleep sleeper)
    {
        if (!sleeper.Registered) return;
        sleeper.Registered = false;
        _sleepers.Remove(sleeper);
        if (sleeper.Object.IsAsleep) SetAsleep(sleeper.Object, false);
    }

    internal void Update()
    {
        if (_sleepers.Count == 0) return;
        if (_camera is not { IsActiveAndEnabled: true } || _camera.Object.Scene != _scene) _camera = Camera.FindMain(_scene);
        Camera? camera = _camera;
        Vec3 eye = camera?.Transform.Position ?? default;
        float slope = camera != null ? MathF.Tan(0.5f * camera.fieldOfView * MathF.PI / 180f) : 0f;
        for (int i = 0; i < _sleepers.Count; i++)
        {
            OutOfViewSleep sleeper = _sleepers[i];
            SceneObject obj = sleeper.Object;
            bool asleep = obj.IsAsleep;
            bool shouldSleep;
            if (camera == null)
            {
                shouldSleep = false;
            }
            else
            {
                Vec3 p = obj.Transform.Position;
                float depth = MathF.Max(0f, p.z - eye.z);
                float halfHeight = depth * slope;
                float halfWidth = halfHeight * Camera.Aspect;
                float margin = sleeper.wakeMargin + (asleep ? 0f : OutOfViewSleep.SleepHysteresis);
                shouldSleep = MathF.Abs(p.x - eye.x) > halfWidth + margin || MathF.Abs(p.y - eye.y) > halfHeight + margin;
            }
            if (shouldSleep != asleep) SetAsleep(obj, shouldSleep);
        }
    }

    private void SetAsleep(SceneObject obj, bool asleep)
    {
        obj.IsAsleep = asleep;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Rigidbody body) _scene.Physics.SetAsleep(body, asleep);
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetAsleep(t.GetChild(i).Object, asleep);
    }
}
