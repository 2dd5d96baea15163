using System.Reflection;

namespace Riveteer.Engine;

/// <summary>
/// The component classes scene data may name: every non-abstract, non-generic Component subclass
/// of the given assemblies, by class name. A class name shared by two types can still be written
/// in full (namespace and name).
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (Assembly assembly in assemblies)
        {
            if (!seen.Add(assembly)) continue;
            foreach (Type type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(Type.EmptyTypes) == null) continue;
                if (!_byName.TryGetValue(type.Name, out List<Type>? list)) _byName[type.Name] = list = new List<Type>(1);
                list.Add(type);
                if (type.FullName != null) _byFullName[type.FullName] = type;
            }
        }
    }

    /// <summary>The engine's own components and those of the given game assemblies.</summary>
    public static ComponentTypeRegistry ForEngineAnd(params Assembly[] gameAssemblies)
    {
        var all = new List<Assembly> { typeof(Component).Assembly };
        all.AddRange(gameAssemblies);
        return new ComponentTypeRegistry(all);
    }

    /// <summary>The type of that name; false with a reason when there is none or the name is shared.</summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        if (_byFullName.TryGetValue(name, out Type? full))
        {
            type = full;
            problem = "";
            return true;
        }
        if (_byName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                problem = "";
                return true;
            }
            type = typeof(Component);
            problem = $"component type '{name}' is ambiguous: it could be {string.Join(" or ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
            return false;
        }
        type = typeof(Component);
        problem = $"unknown component type '{name}'";
        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
