namespace Riveteer.Engine;

/// <summary>
/// What a field's type cannot say about scene data but the run needs: every object within the
/// world's reach, colliders with a real size, models the library knows. Checked once the objects
/// of a file are built, so the check command and a load refuse the same data with the same line.
/// </summary>
internal static class SceneDataLimits
{
    /// <summary>World units; far beyond any level, well within what the physics keeps accurate.</summary>
    public const float MaxCoordinate = 100_000f;
    /// <summary>An object's own scale on any axis, at most.</summary>
    public const float MaxScale = 10_000f;
    /// <summary>World units; a thinner collider has no volume, and a body on it no inertia.</summary>
    public const float MinColliderExtent = 0.001f;

    public static void Check(IReadOnlyList<SceneObject> roots, DataLocation file, ModelLibrary? models)
    {
        foreach (SceneObject root in roots) CheckTree(root, file, models);
    }

    private static void CheckTree(SceneObject obj, DataLocation file, ModelLibrary? models)
    {
        DataLocation at = file.AtObject(obj.Path);
        Transform transform = obj.Transform;
        Within(transform.LocalPosition, MaxCoordinate, at.AtField("position"), "a position", "world units");
        Within(transform.LocalScale, MaxScale, at.AtField("scale"), "a scale", "");
        Within(transform.Position, MaxCoordinate, at.AtField("position"), "a world position", "world units");
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case BoxCollider box: CheckBox(box, at.AtComponent(nameof(BoxCollider))); break;
                case CharacterMover mover: CheckMover(mover, at.AtComponent(nameof(CharacterMover))); break;
                case MeshRenderer renderer when models != null: CheckModel(renderer, at.AtComponent(nameof(MeshRenderer)), models); break;
            }
        }
        for (int i = 0; i < transform.ChildCount; i++) CheckTree(transform.GetChild(i).Object, file, models);
    }

    private static void Within(Vec3 value, float limit, DataLocation at, string what, string unit)
    {
        if (Math.Abs(value.x) <= limit && Math.Abs(value.y) <= limit && Math.Abs(value.z) <= limit) return;
        throw at.Error(FormattableString.Invariant($"{what} of {Show(value)} is out of reach; each axis must lie within ±{limit:0}{(unit.Length > 0 ? " " + unit : "")}"));
    }

    private static void CheckBox(BoxCollider box, DataLocation at)
    {
        Within(box.center, MaxCoordinate, at.AtField("center"), "a centre", "world units");
        Vec3 scale = box.Transform.LossyScale;
        CheckExtent(box.size.x, scale.x, "x", box, at);
        CheckExtent(box.size.y, scale.y, "y", box, at);
        CheckExtent(box.size.z, scale.z, "z", box, at);
    }

    private static void CheckExtent(float size, float scale, string axis, BoxCollider box, DataLocation at)
    {
        float extent = Math.Abs(size * scale);
        if (extent >= MinColliderExtent && extent <= MaxCoordinate) return;
        string problem = extent < MinColliderExtent ? $"thinner than {MinColliderExtent}" : $"longer than {MaxCoordinate:0}";
        // Name what makes it so: the box's own size, or the scale it is drawn at.
        bool sizeAtFault = extent < MinColliderExtent ? Math.Abs(size) < MinColliderExtent : Math.Abs(size) > MaxCoordinate;
        DataLocation field = sizeAtFault ? at.AtField("size") : new DataLocation(at.File, at.ObjectPath, null, "scale");
        throw field.Error(FormattableString.Invariant(
            $"{(sizeAtFault ? "the box" : "its BoxCollider")} is {extent:G4} world units along {axis} (size {Show(box.size)} × world scale {Show(box.Transform.LossyScale)}), {problem}; a collider needs a real size"));
    }

    private static void CheckMover(CharacterMover mover, DataLocation at)
    {
        Within(mover.center, MaxCoordinate, at.AtField("center"), "a centre", "world units");
        if (mover.height > MaxCoordinate) throw at.AtField("height").Error(FormattableString.Invariant($"a height of {mover.height:G4} is longer than {MaxCoordinate:0} world units"));
        if (mover.radius > MaxCoordinate) throw at.AtField("radius").Error(FormattableString.Invariant($"a radius of {mover.radius:G4} is longer than {MaxCoordinate:0} world units"));
    }

    private static void CheckModel(MeshRenderer renderer, DataLocation at, ModelLibrary models)
    {
        if (renderer.model.Length == 0) return;
        if (!models.TryGet(renderer.model, out ModelDefinition? model))
        {
            throw at.AtField("model").Error($"unknown model '{renderer.model}'; the models are {string.Join(", ", models.Kinds)}");
        }
        if (renderer.colors.Length > model.DefaultMaterials.Length)
        {
            throw at.AtField("colors").Error($"{renderer.colors.Length} colours given, but model '{model.Kind}' has {model.DefaultMaterials.Length} materials");
        }
    }

    private static string Show(Vec3 v) => FormattableString.Invariant($"[{v.x:G4}, {v.y:G4}, {v.z:G4}]");
}
