using System.Collections;

namespace Riveteer.Engine;

/// <summary>
/// Copies an object tree: new components of the same types with their data copied, and
/// references into the copied tree pointed at the copy's counterparts (references outside it,
/// such as templates and scene objects, are kept).
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(source, null, map);
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Key is Component original) CopyData(original, (Component)pair.Value, map);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (parent != null) copy.Transform.SetParent(parent.Transform, keepWorldPose: false);
        for (int i = 0; i < source.ComponentCount; i++)
        {
            Component original = source.GetComponentAt(i);
            var component = (Component)Activator.CreateInstance(original.GetType())!;
            component.Enabled = original.Enabled;
            copy.AddComponent(component);
            map[original] = component;
        }
        for (int i = 0; i < source.Transform.ChildCount; i++) CopyTree(source.Transform.GetChild(i).Object, copy, map);
        return copy;
    }

    private static void CopyData(Component original, Component copy, Dictionary<object, object> map)
    {
        foreach (DataMember member in ComponentData.MembersOf(original.GetType()))
        {
            object? value = member.Get(original);
            member.Set(copy, Remap(value, member.Type, map));
        }
    }

    private static object? Remap(object? value, Type type, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out object? mapped)) return mapped;
        if (value is Array array && type.IsArray)
        {
            Type element = type.GetElementType()!;
            Array copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), element, map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            Type element = type.GetGenericArguments()[0];
            foreach (object? item in list) copy.Add(Remap(item, element, map));
            return copy;
        }
        if (value is ICloneableData cloneable)
        {
            object clone = cloneable.CloneData();
            if (clone is IReferencingData referencing) referencing.RemapReferences(map);
            return clone;
        }
        return value;
    }
}

/// <summary>Reference-typed data (curves, tables) that each copy of an object must own separately.</summary>
public interface ICloneableData
{
    object CloneData();
}

/// <summary>Cloned data that names objects itself (a UI event's target): references into the copied tree move to the copy.</summary>
public interface IReferencingData
{
    /// <summary>Replaces each referenced original found in <paramref name="copies"/> by its copy.</summary>
    void RemapReferences(IReadOnlyDictionary<object, object> copies);
}
