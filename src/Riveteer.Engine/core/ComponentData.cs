using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Riveteer.Engine;

/// <summary>One piece of a component's data: a public instance field, or a public read-write property declared below Component.</summary>
public sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal DataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal DataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>An expression reading or setting this member on <paramref name="target"/> (of the declaring type).</summary>
    internal MemberExpression Access(Expression target) => _field != null ? Expression.Field(target, _field) : Expression.Property(target, _property!);

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>The data members of each component type, found once by reflection and cached.</summary>
public static class ComponentData
{
    private static readonly ConcurrentDictionary<Type, DataMember[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> ByName = new();

    public static DataMember[] MembersOf(Type type) => Cache.GetOrAdd(type, Compute);

    private static readonly ConcurrentDictionary<Type, DataMember[]> ReportedCache = new();

    /// <summary>The public read-only properties marked [Reported], for reports only (they cannot be set).</summary>
    public static DataMember[] ReportedOf(Type type) => ReportedCache.GetOrAdd(type, static t =>
    {
        var list = new List<DataMember>();
        foreach (PropertyInfo p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.IsDefined(typeof(ReportedAttribute)) && p.CanRead && p.GetIndexParameters().Length == 0) list.Add(new DataMember(p));
        }
        return list.ToArray();
    });

    public static DataMember? Find(Type type, string name)
    {
        Dictionary<string, DataMember> map = ByName.GetOrAdd(type, static t =>
        {
            var d = new Dictionary<string, DataMember>(StringComparer.Ordinal);
            foreach (DataMember m in MembersOf(t)) d[m.Name] = m;
            return d;
        });
        return map.TryGetValue(name, out DataMember? member) ? member : null;
    }

    private static DataMember[] Compute(Type type)
    {
        var list = new List<DataMember>();
        // Base classes first, so data reads in a stable order from general to specific.
        var chain = new Stack<Type>();
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSceneDataAttribute))) continue;
                list.Add(new DataMember(f));
            }
            foreach (PropertyInfo p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                if (p.GetSetMethod() == null || p.GetGetMethod() == null || p.IsDefined(typeof(NotSceneDataAttribute))) continue;
                list.Add(new DataMember(p));
            }
        }
        return list.ToArray();
    }
}

/// <summary>A read-only property that a run's report shows beside the component's data (a counter a checker needs).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ReportedAttribute : Attribute
{
}

/// <summary>Keeps a public member out of scene data, copies and reports (run-time state that must stay public).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSceneDataAttribute : Attribute
{
}
