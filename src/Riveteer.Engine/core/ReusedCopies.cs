using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Riveteer.Engine;

/// <summary>
/// Copies of templates kept for use again: a copy destroyed as a root waits here and the next copy
/// of its template is that object, put back as a new copy has it (components and their data,
/// names, flags and pose) instead of a new tree. Spawners ask for copies at scene load
/// (<see cref="Scene.KeepCopies"/>), so spawning through a level allocates nothing once as many as
/// ever live at once have been made. The copy joins the scene, is created and activated exactly
/// as a new one would be: the same order among objects, hooks, bodies and random draws.
/// </summary>
internal sealed class ReusedCopies
{
    private readonly Dictionary<SceneObject, Pool> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes <paramref name="count"/> more copies of the template ready; its later copies are kept too.
    /// The first call for a template makes one at least, so a template that cannot be kept fails there.
    /// </summary>
    public void Keep(SceneObject template, int count)
    {
        if (!_pools.TryGetValue(template, out Pool? pool))
        {
            pool = new Pool(template);
            _pools[template] = pool;
            count = Math.Max(count, 1);
        }
        for (int i = 0; i < count; i++) pool.Free.Push(pool.NewCopy());
    }

    /// <summary>A copy of the template: one kept for reuse, put back as new; a new one when none waits; null when the template is not kept.</summary>
    public SceneObject? Take(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out Pool? pool)) return null;
        CopyRecord record = pool.Free.Count > 0 ? pool.Free.Pop() : pool.NewCopy();
        record.Restore();
        return record.Root;
    }

    /// <summary>A kept copy destroyed as a root waits for the next copy of its template; one whose make-up changed meanwhile is let go.</summary>
    public void Return(SceneObject copy)
    {
        CopyRecord? record = copy.ReuseRecord;
        if (record == null || !record.StillMatches()) return;
        record.Pool.Free.Push(record);
    }

    public void Clear() => _pools.Clear();

    internal sealed class Pool(SceneObject template)
    {
        public readonly SceneObject Template = template;
        public readonly Stack<CopyRecord> Free = new();

        public CopyRecord NewCopy()
        {
            SceneObject copy = ObjectCloner.Clone(Template);
            var record = new CopyRecord(this, copy);
            copy.ReuseRecord = record;
            return record;
        }
    }

    /// <summary>One kept copy: its objects and components beside the template's, and the arrays its data held when new.</summary>
    internal sealed class CopyRecord
    {
        private readonly SceneObject[] _objects;
        private readonly SceneObject[] _originals;
        private readonly Component[] _components;
        private readonly Component[] _originalComponents;
        private readonly int[] _childCounts;
        /// <summary>Per component, the copy's own arrays among its data members, as made when it was new (null elsewhere).</summary>
        private readonly object?[][] _arrays;

        public CopyRecord(Pool pool, SceneObject copy)
        {
            Pool = pool;
            Root = copy;
            var objects = new List<SceneObject>();
            var originals = new List<SceneObject>();
            Collect(copy, pool.Template, objects, originals);
            _objects = objects.ToArray();
            _originals = originals.ToArray();
            _childCounts = new int[_objects.Length];
            var components = new List<Component>();
            var originalComponents = new List<Component>();
            for (int i = 0; i < _objects.Length; i++)
            {
                _childCounts[i] = _objects[i].Transform.ChildCount;
                for (int k = 0; k < _objects[i].ComponentCount; k++)
                {
                    components.Add(_objects[i].GetComponentAt(k));
                    originalComponents.Add(_originals[i].GetComponentAt(k));
                }
            }
            _components = components.ToArray();
            _originalComponents = originalComponents.ToArray();
            _arrays = new object?[_components.Length][];
            for (int i = 0; i < _components.Length; i++)
            {
                Component c = _components[i];
                _arrays[i] = DataRestorer.For(c.GetType()).CaptureArrays(c);
                // Asked once here, so a template that cannot be kept fails at the scene's load; Restore sets everything again before use.
                if (!c.ResetForReuse())
                {
                    throw new InvalidOperationException(
                        $"Copies of '{pool.Template.Name}' cannot be kept for reuse: {c.GetType().Name} on '{c.Object.Name}' does not say how to be put back as new.");
                }
            }
        }

        public Pool Pool { get; }
        public SceneObject Root { get; }

        private static void Collect(SceneObject copy, SceneObject original, List<SceneObject> objects, List<SceneObject> originals)
        {
            objects.Add(copy);
            originals.Add(original);
            for (int i = 0; i < copy.Transform.ChildCount; i++) Collect(copy.Transform.GetChild(i).Object, original.Transform.GetChild(i).Object, objects, originals);
        }

        /// <summary>
        /// What a reference in the template's data stands for in this copy, as the copier maps it:
        /// an object, transform or component of the template's tree is the copy's own; anything else is itself.
        /// </summary>
        public object? Counterpart(object? value)
        {
            switch (value)
            {
                case SceneObject o:
                    for (int i = 0; i < _originals.Length; i++) if (_originals[i] == o) return _objects[i];
                    return o;
                case Transform t:
                    for (int i = 0; i < _originals.Length; i++) if (_originals[i].Transform == t) return _objects[i].Transform;
                    return t;
                case Component c:
                    for (int i = 0; i < _originalComponents.Length; i++) if (_originalComponents[i] == c) return _components[i];
                    return c;
                default:
                    return value;
            }
        }

        /// <summary>Same objects, children and components as when the copy was made (code may add some to a live copy).</summary>
        public bool StillMatches()
        {
            int next = 0;
            for (int i = 0; i < _objects.Length; i++)
            {
                SceneObject o = _objects[i];
                if (o.Transform.ChildCount != _childCounts[i]) return false;
                for (int k = 0; k < o.ComponentCount; k++)
                {
                    if (next >= _components.Length || o.GetComponentAt(k) != _components[next++]) return false;
                }
            }
            return next == _components.Length;
        }

        /// <summary>Puts every object and component back as a new copy of the template has it, before it joins the scene.</summary>
        public void Restore()
        {
            // Parents come before their children, so each finds its parent already put back.
            for (int i = 0; i < _objects.Length; i++) _objects[i].ResetForReuse(_originals[i], isRoot: i == 0);
            for (int i = 0; i < _components.Length; i++)
            {
                Component c = _components[i];
                Component original = _originalComponents[i];
                c.ResetEngineState(original.Enabled);
                c.ResetForReuse();
                DataRestorer.For(c.GetType()).Restore(original, c, _arrays[i], this);
            }
        }
    }
}

/// <summary>
/// Puts a kept copy's data members back as a new copy of the template has them, without boxing:
/// value data (numbers, flags, vectors, strings) is set from the template through compiled
/// setters in the order the copier sets it; arrays of values get the template's contents in the
/// copy's own array; references take the template's, mapped as the copier maps them (into the
/// copy's own tree for references into the template's).
/// </summary>
internal sealed class DataRestorer
{
    private static readonly ConcurrentDictionary<Type, DataRestorer> Cache = new();

    private readonly Action<Component, Component>?[] _copyValue;
    private readonly Func<Component, Component, bool>?[] _copyArray;
    private readonly Action<Component, object?>?[] _setReference;
    private readonly Func<Component, object?>?[] _getReference;
    private readonly DataMember[] _members;

    public static DataRestorer For(Type type) => Cache.GetOrAdd(type, static t => new DataRestorer(t));

    private DataRestorer(Type type)
    {
        _members = ComponentData.MembersOf(type);
        _copyValue = new Action<Component, Component>?[_members.Length];
        _copyArray = new Func<Component, Component, bool>?[_members.Length];
        _setReference = new Action<Component, object?>?[_members.Length];
        _getReference = new Func<Component, object?>?[_members.Length];
        ParameterExpression source = Expression.Parameter(typeof(Component), "source");
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        for (int i = 0; i < _members.Length; i++)
        {
            DataMember m = _members[i];
            Type t = m.Type;
            if (typeof(ICloneableData).IsAssignableFrom(t) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ||
                (t.IsArray && !IsValue(t.GetElementType()!)))
            {
                throw new InvalidOperationException($"{type.Name}.{m.Name}: data of type {t.Name} cannot be put back on a kept copy.");
            }
            MemberExpression into = m.Access(Expression.Convert(target, type));
            MemberExpression from = m.Access(Expression.Convert(source, type));
            if (IsValue(t))
            {
                _copyValue[i] = Expression.Lambda<Action<Component, Component>>(Expression.Assign(into, from), source, target).Compile();
            }
            else if (t.IsArray)
            {
                // The copy's own array takes the template's contents, as the copier's new array does; false when it cannot (length changed).
                MethodInfo copy = typeof(DataRestorer).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t.GetElementType()!);
                _copyArray[i] = Expression.Lambda<Func<Component, Component, bool>>(Expression.Call(copy, from, into), source, target).Compile();
                _setReference[i] = Expression.Lambda<Action<Component, object?>>(Expression.Assign(into, Expression.Convert(value, t)), target, value).Compile();
            }
            else
            {
                _setReference[i] = Expression.Lambda<Action<Component, object?>>(Expression.Assign(into, Expression.Convert(value, t)), target, value).Compile();
                _getReference[i] = Expression.Lambda<Func<Component, object?>>(Expression.Convert(from, typeof(object)), source).Compile();
            }
        }
    }

    private static bool IsValue(Type t) => t.IsValueType || t == typeof(string);

    private static bool CopyArray<T>(T[]? from, T[]? into)
    {
        if (from == null || into == null || from.Length != into.Length || ReferenceEquals(from, into)) return false;
        Array.Copy(from, into, from.Length);
        return true;
    }

    /// <summary>The arrays of a new copy's data, its own, kept to take the template's contents each time it is reused.</summary>
    public object?[] CaptureArrays(Component copy)
    {
        var values = new object?[_members.Length];
        for (int i = 0; i < _members.Length; i++)
        {
            if (_copyArray[i] != null) values[i] = _members[i].Get(copy);
        }
        return values;
    }

    public void Restore(Component template, Component copy, object?[] arrays, ReusedCopies.CopyRecord record)
    {
        for (int i = 0; i < _members.Length; i++)
        {
            if (_copyValue[i] is { } setValue) setValue(template, copy);
            else if (_copyArray[i] is { } copyArray)
            {
                _setReference[i]!(copy, arrays[i]);
                if (!copyArray(template, copy))
                {
                    // The template's array changed length since: a new copy of it, as the copier makes.
                    var fresh = (Array?)_members[i].Get(template);
                    _setReference[i]!(copy, fresh?.Clone());
                }
            }
            else _setReference[i]!(copy, record.Counterpart(_getReference[i]!(template)));
        }
    }
}
