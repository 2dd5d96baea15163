/*
 * Folds a scene into one running ulong: each Add overload takes the hash so far and returns the
 * next, so the order of calls is part of the result. Compute walks the objects and their
 * components in list order and hands each component to a reader for its runtime type. Compile
 * builds that reader from ComponentData.MembersOf, using the same Add overloads, and Readers keeps
 * it for later calls. Changing an overload or the order of members changes the hashes, so they no
 * longer compare with ones recorded before.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Riveteer.Engine;

/// <summary>
/// A 64-bit FNV-1a hash of a scene's whole state: every live object's name, active flag and
/// local pose, every component's enabled flag and public data (numbers, booleans, enums,
/// strings, vectors, rotations, colours), and the random source. Two runs that hash alike at
/// the same physics step are in the same state. Each component type gets one compiled reader,
/// so hashing a scene allocates nothing.
/// </summary>
public static class SceneStateHash
{
    public const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>
    /// Threads that meet a new type together may each compile a reader, but GetOrAdd keeps one and
    /// both would compute the same hash.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<Component, ulong, ulong>> Readers = new();

    public static ulong Compute(Scene scene)
    {
        ulong h = OffsetBasis;
        h = Add(h, scene.Name);
        (uint s0, uint s1, uint s2, uint s3) = scene.Runtime.Random.State;
        // Packs two 32-bit words into one value with s0 in the low half, so all 128 bits of the
        // random state count.
        h = Add(h, (ulong)s0 | ((ulong)s1 << 32));
        h = Add(h, (ulong)s2 | ((ulong)s3 << 32));
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            // A destroyed object adds nothing, so the hash is the same whether it is still listed
            // or already removed.
            if (o.IsDestroyed) continue;
            h = Add(h, o.Name);
            h = Add(h, o.ActiveSelf);
            Transform t = o.Transform;
            h = Add(h, t.LocalPosition);
            h = Add(h, t.LocalRotation);
            h = Add(h, t.LocalScale);
            for (int c = 0; c < o.ComponentCount; c++)
            {
                Component component = o.GetComponentAt(c);
                h = Add(h, component.Enabled);
                h = ReaderFor(component.GetType())(component, h);
            }
        }
        return h;
    }

    /// <summary>The hash as 16 hex digits, as reports carry it.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the low byte first, by shifts, so the result does not depend on the machine's byte
    /// order. For 0x0102 it mixes in 2, then 1, then six zero bytes, each still followed by a
    /// multiplication. The product must wrap at 64 bits, so this cannot run in a checked context.
    /// </summary>
    public static ulong Add(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= Prime;
        }
        return h;
    }

    public static ulong Add(ulong h, long value) => Add(h, (ulong)value);
    /// <summary>
    /// Going through uint avoids sign extension: -1 is folded as 0x00000000FFFFFFFF, unlike a long
    /// -1, which has all 64 bits set.
    /// </summary>
    public static ulong Add(ulong h, int value) => Add(h, (ulong)(uint)value);
    public static ulong Add(ulong h, bool value) => Add(h, value ? 1UL : 0UL);
    /// <summary>
    /// Compares bits, not values, so 0 and -0 hash differently although they are equal as floats.
    /// </summary>
    public static ulong Add(ulong h, float value) => Add(h, (ulong)(uint)BitConverter.SingleToInt32Bits(value));
    public static ulong Add(ulong h, double value) => Add(h, (ulong)BitConverter.DoubleToInt64Bits(value));
    public static ulong Add(ulong h, Vec3 v) => Add(Add(Add(h, v.x), v.y), v.z);
    public static ulong Add(ulong h, Quat q) => Add(Add(Add(Add(h, q.x), q.y), q.z), q.w);
    public static ulong Add(ulong h, Rgba c) => Add(Add(Add(Add(h, c.r), c.g), c.b), c.a);

    /// <summary>
    /// Null folds a marker that no length can equal, so it differs from an empty string. The length
    /// goes in first to mark where a text ends: "ab" then "c" does not fold the same sequence as
    /// "a" then "bc".
    /// </summary>
    public static ulong Add(ulong h, string? text)
    {
        if (text == null) return Add(h, ulong.MaxValue);
        h = Add(h, text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            // Mixes in a whole UTF-16 unit per multiplication, not one byte at a time as the ulong
            // overload does.
            h ^= text[i];
            h *= Prime;
        }
        return h;
    }

    private static Func<Component, ulong, ulong> ReaderFor(Type type) => Readers.GetOrAdd(type, Compile);

    // (component, h) => { var t = (T)component; h = Add(h, typeId); h = Add(h, t.member1); ...; return h; }
    private static Func<Component, ulong, ulong> Compile(Type type)
    {
        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression hash = Expression.Parameter(typeof(ulong), "hash");
        ParameterExpression typed = Expression.Variable(type, "typed");
        // The type name is folded before the members, so two component types with equal data still
        // hash apart.
        var body = new List<Expression>
        {
            Expression.Assign(typed, Expression.Convert(component, type)),
            Expression.Assign(hash, Expression.Call(AddMethod(typeof(string))!, hash, Expression.Constant(type.FullName))),
        };
        foreach (DataMember member in ComponentData.MembersOf(type))
        {
            MemberInfo? info = FindMember(type, member.Name);
            if (info == null) continue;
            Expression value = Expression.MakeMemberAccess(typed, info);
            Type valueType = member.Type;
            if (valueType.IsEnum)
            {
                // There is no Add overload for enums, so the value goes through its underlying
                // type to long.
                value = Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(valueType)), typeof(long));
                valueType = typeof(long);
            }
            else if (valueType == typeof(byte) || valueType == typeof(sbyte) || valueType == typeof(short) || valueType == typeof(ushort))
            {
                value = Expression.Convert(value, typeof(int));
                valueType = typeof(int);
            }
            else if (valueType == typeof(uint))
            {
                value = Expression.Convert(value, typeof(long));
                valueType = typeof(long);
            }
            MethodInfo? add = AddMethod(valueType);
            if (add == null) continue; // references, arrays and curves are not part of the hashed state
            body.Add(Expression.Assign(hash, Expression.Call(add, hash, value)));
        }
        // A block's value is its last expression, so this makes the reader return the hash.
        body.Add(hash);
        return Expression.Lambda<Func<Component, ulong, ulong>>(Expression.Block(new[] { typed }, body), component, hash).Compile();
    }

    /// <summary>
    /// Lists the exact types because GetMethod's default binder may accept a wider overload, whose
    /// parameter type Expression.Call would then refuse. Other types, char for example, give null
    /// and Compile leaves the member out. A new Add overload needs an entry here before readers use
    /// it.
    /// </summary>
    private static MethodInfo? AddMethod(Type valueType)
    {
        if (valueType != typeof(ulong) && valueType != typeof(long) && valueType != typeof(int) && valueType != typeof(bool)
            && valueType != typeof(float) && valueType != typeof(double) && valueType != typeof(Vec3) && valueType != typeof(Quat)
            && valueType != typeof(Rgba) && valueType != typeof(string))
        {
            return null;
        }
        return typeof(SceneStateHash).GetMethod(nameof(Add), BindingFlags.Public | BindingFlags.Static, new[] { typeof(ulong), valueType });
    }

    /// <summary>
    /// Searches one level at a time from the most derived type, so a member that hides a base
    /// member of the same name is found first and the lookup is not ambiguous. It stops before
    /// Component, whose enabled flag Compute folds itself.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            MemberInfo? found = (MemberInfo?)t.GetField(name, flags) ?? t.GetProperty(name, flags);
            if (found != null) return found;
        }
        return null;
    }
}
