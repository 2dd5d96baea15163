namespace Riveteer.Engine;

/// <summary>Drawing between steps: the poses bodies and movers had at the last two steps.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The pose a body or mover had <paramref name="alpha"/> of the way from the step before last to
    /// the last step. False, with the real pose, when the object has no record or was moved since.
    /// </summary>
    public bool TryGetInterpolatedPose(Transform transform, float alpha, out Vec3 position, out Quat rotation)
    {
        ArgumentNullException.ThrowIfNull(transform);
        PoseRecord record = default;
        SceneObject obj = transform.Object;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            Component c = obj.GetComponentAt(i);
            if (c is Rigidbody rb && rb.Native != null) { record = rb.Poses; break; }
            if (c is CharacterMover mover && mover.Poses.Valid) { record = mover.Poses; break; }
        }
        // Turning the object (a hero facing its input) keeps it drawn between steps; being moved
        // by code since the step does not.
        if (!record.Valid || transform.Position != record.CurrentPosition)
        {
            position = transform.Position;
            rotation = transform.Rotation;
            return false;
        }
        position = Vec3.Lerp(record.PreviousPosition, record.CurrentPosition, alpha);
        rotation = Quat.Slerp(record.PreviousRotation, record.CurrentRotation, alpha);
        return true;
    }

    private void RecordPoses()
    {
        // A resting body's record already holds its pose twice over: recording it again changes nothing.
        List<Rigidbody> walked = WalkedBodies();
        for (int i = 0; i < walked.Count; i++) walked[i].Poses.Record(walked[i].Transform);
        for (int i = 0; i < _movers.Count; i++) _movers[i].Poses.Record(_movers[i].Transform);
    }
}
