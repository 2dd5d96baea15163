/*
 * Works through the references queued while a file was read, turning each path or template name
 * into an object, then into the type the field wants, and hands it to the stored callback. It must
 * run after the objects have been built and parented, since paths are walked by name through the
 * transform hierarchy. A step that matches no object, or more than one, stops the load with an
 * error at the field that holds the reference.
 */
namespace Riveteer.Engine;

/// <summary>
/// Settles the references of one file once all its objects are built. Paths name objects from the
/// scene's roots ("Level/Hero"), or from the object holding the field: "." is that object,
/// "./Drill" its child, "../Cannon" a sibling. A template's paths must be relative.
/// </summary>
internal static class ReferenceResolver
{
    public static void ResolveAll(SceneBuildContext context, IReadOnlyList<SceneObject> roots)
    {
        foreach (PendingReference reference in context.References)
        {
            SceneObject target = reference.TemplateName != null
                ? context.Templates.Template(reference.TemplateName, reference.Location, asBase: false)
                : FindObject(reference.Path!, reference.Holder, roots, context.IsTemplate, reference.Location);
            reference.Assign(Convert(target, reference.TargetType, reference.Path ?? "template " + reference.TemplateName, reference.Location));
        }
        // Emptying the queue keeps a second call from assigning the same references again.
        context.References.Clear();
    }

    /// <summary>
    /// The field's type decides what is handed over: the object itself, its transform, or a
    /// component that must exist on it.
    /// </summary>
    private static object Convert(SceneObject target, Type type, string spelling, DataLocation at)
    {
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw at.Error($"'{spelling}' has no {type.Name} component");
    }

    /// <summary>The object at a path; an error names the missing or ambiguous step.</summary>
    public static SceneObject FindObject(string path, SceneObject? holder, IReadOnlyList<SceneObject> roots, bool relativeOnly, DataLocation at)
    {
        string[] parts = path.Split('/');
        // Only the first part makes a path relative; "Level/../Hero" still starts at the roots.
        bool relative = parts[0] is "." or "..";
        if (!relative && relativeOnly)
        {
            throw at.Error($"a template can only refer to its own objects: write '{path}' as a path starting with './' or '../'");
        }
        SceneObject? current = null;
        int start = 0;
        if (relative)
        {
            current = holder ?? throw at.Error($"'{path}' is relative but there is no object to start from");
            start = 1;
            // From Level/Hero, "../Cannon" steps up to Level here, and the loop then looks for
            // Cannon among Level's children.
            if (parts[0] == "..") current = ParentOf(current, path, at);
        }
        for (int i = start; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part == ".." && current != null)
            {
                current = ParentOf(current, path, at);
                continue;
            }
            // Refuses empty steps, as in "Level//Hero" or a trailing slash, and a "." anywhere but
            // first.
            if (part.Length == 0 || part == ".") throw at.Error($"'{path}' is not a valid object path");
            // Only the first step of a path from the roots has no current object yet.
            current = current == null ? Single(roots, part, path, "at the scene's top level", at) : SingleChild(current, part, path, at);
        }
        // A lone "." or ".." skips the loop, giving the holder or its parent.
        return current ?? throw at.Error($"'{path}' is not a valid object path");
    }

    private static SceneObject ParentOf(SceneObject obj, string path, DataLocation at) =>
        obj.Transform.Parent?.Object ?? throw at.Error($"'{path}' goes above '{obj.Path}', which has no parent");

    /// <summary>
    /// Goes through all candidates instead of stopping at the first match, so that duplicates are
    /// an error with a count rather than a silent pick. Names are case-sensitive.
    /// </summary>
    private static SceneObject Single(IReadOnlyList<SceneObject> candidates, string name, string path, string where, DataLocation at)
    {
        SceneObject? found = null;
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!string.Equals(candidates[i].Name, name, StringComparison.Ordinal)) continue;
            found ??= candidates[i];
            count++;
        }
        if (count == 0) throw at.Error($"missing reference '{path}': no object named '{name}' {where}");
        if (count > 1) throw at.Error($"reference '{path}' is ambiguous: {count} objects named '{name}' {where}");
        return found!;
    }

    /// <summary>
    /// Looks at direct children only; deeper objects need their full path.
    /// </summary>
    private static SceneObject SingleChild(SceneObject parent, string name, string path, DataLocation at)
    {
        Transform t = parent.Transform;
        var children = new List<SceneObject>(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) children.Add(t.GetChild(i).Object);
        return Single(children, name, path, $"under '{parent.Path}'", at);
    }
}
