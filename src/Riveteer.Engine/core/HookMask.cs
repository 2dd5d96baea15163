/*
 * Works out a component type's mask by reflection on first request, then answers from a cache
 * shared by the whole process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Riveteer.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only visits those that do work.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    InputFrame = 4,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Get(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// A type overriding OnFrame and OnInputFrame gets 1 | 4 = 5.
    /// </summary>
    private static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
        if (Overrides(type, nameof(Component.OnInputFrame))) mask |= HookMask.InputFrame;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        // GetMethod returns the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
