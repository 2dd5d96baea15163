namespace Riveteer.Engine;

/// <summary>
/// Where a drawn object stands this frame. Bodies move in fixed physics steps; drawing them
/// between their last two steps keeps a 60 Hz picture free of judder, while game logic keeps
/// reading the real transforms.
/// </summary>
internal static class RenderPoseSource
{
    /// <summary>The drawn position of a transform: its real one, shifted as its root's body is drawn shifted.</summary>
    public static Vec3 Position(Scene scene, Transform transform)
    {
        Vec3 position = transform.Position;
        Transform root = transform.Root;
        if (TryGetInterpolatedRoot(scene, root, out Vec3 drawnRoot)) position += drawnRoot - root.Position;
        return position;
    }

    private static bool TryGetInterpolatedRoot(Scene scene, Transform root, out Vec3 drawnPosition)
    {
        return scene.Physics.TryGetInterpolatedPose(root, scene.Runtime.Clock.PhysicsInterpolation, out drawnPosition, out _);
    }
}
