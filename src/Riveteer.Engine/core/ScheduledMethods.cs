/*
 * Turns a method name into an Action bound to one component, keeping the reflection result in a
 * static cache and making a new delegate per call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Riveteer.Engine;

/// <summary>Resolves a component's parameterless method by name once per type.</summary>
internal static class ScheduledMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static Action Bind(Component target, string methodName)
    {
        Type type = target.GetType();
        MethodInfo? method = Cache.GetOrAdd((type, methodName), static key =>
        {
            // Searching level by level finds a base class's private methods, which a lookup on the
            // derived type omits; the most derived match wins.
            for (Type? t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            // A miss is cached as null too, so repeating a wrong name throws without another
            // search.
            return null;
        });
        if (method == null)
        {
            throw new ArgumentException($"{type.Name} has no parameterless method '{methodName}' to schedule.", nameof(methodName));
        }
        return (Action)method.CreateDelegate(typeof(Action), target);
    }
}
