using System.Reflection;

namespace Riveteer.Engine;

/// <summary>
/// One operation a UI event calls, as scene data names it: a target object, the name of one of its
/// component types (or "SceneObject" for the object itself, e.g. SetActive), and a public method
/// taking nothing or one int, float, string or bool. The argument comes from the matching field, or,
/// with <see cref="passEventValue"/>, from the control (a slider's float, a drop-down's index).
/// The method is found once, on first use or at the control's first frame, and kept as a delegate.
/// </summary>
public sealed class UiEventBinding : ICloneableData, IReferencingData
{
    public SceneObject? target;
    public string component = "";
    public string method = "";
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    /// <summary>Pass the control's own value (slider float, drop-down index) instead of a fixed argument.</summary>
    public bool passEventValue;

    private const string ObjectItself = "SceneObject";

    private Action? _call;
    private Action<int>? _callInt;
    private Action<float>? _callFloat;
    private Action<string>? _callString;
    private Action<bool>? _callBool;
    private object? _resolvedFor;

    public UiEventBinding()
    {
    }

    public UiEventBinding(SceneObject target, string component, string method)
    {
        this.target = target;
        this.component = component;
        this.method = method;
    }

    public object CloneData() => new UiEventBinding
    {
        target = target,
        component = component,
        method = method,
        intArgument = intArgument,
        floatArgument = floatArgument,
        stringArgument = stringArgument,
        boolArgument = boolArgument,
        passEventValue = passEventValue,
    };

    /// <summary>A copied control bound to an object of its own copied tree calls that copy, not the original.</summary>
    public void RemapReferences(IReadOnlyDictionary<object, object> copies)
    {
        if (target != null && copies.TryGetValue(target, out object? copy)) target = (SceneObject)copy;
    }

    /// <summary>Calls the operation; <paramref name="source"/> and <paramref name="eventName"/> only name the binding in errors.</summary>
    public void Invoke(Component source, string eventName) => Invoke(source, eventName, 0f, 0, hasValue: false);

    public void Invoke(Component source, string eventName, float value) => Invoke(source, eventName, value, (int)MathF.Round(value), hasValue: true);

    public void Invoke(Component source, string eventName, int value) => Invoke(source, eventName, value, value, hasValue: true);

    /// <summary>Finds the method now, so broken bindings fail when the control starts rather than when first used.</summary>
    public void Resolve(Component source, string eventName)
    {
        object receiver = FindReceiver(source, eventName);
        if (ReferenceEquals(receiver, _resolvedFor)) return;
        Bind(receiver, source, eventName);
    }

    private void Invoke(Component source, string eventName, float floatValue, int intValue, bool hasValue)
    {
        Resolve(source, eventName);
        if (_call != null) _call();
        else if (_callInt != null) _callInt(passEventValue && hasValue ? intValue : intArgument);
        else if (_callFloat != null) _callFloat(passEventValue && hasValue ? floatValue : floatArgument);
        else if (_callString != null) _callString(stringArgument);
        else _callBool!(boolArgument);
    }

    private object FindReceiver(Component source, string eventName)
    {
        if (target == null) throw Error(source, eventName, "has no target object");
        if (string.Equals(component, ObjectItself, StringComparison.Ordinal)) return target;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component c = target.GetComponentAt(i);
            Type type = c.GetType();
            if (string.Equals(type.Name, component, StringComparison.Ordinal) || string.Equals(type.FullName, component, StringComparison.Ordinal)) return c;
        }
        throw Error(source, eventName, $"names component '{component}', which '{target.Path}' does not have");
    }

    private void Bind(object receiver, Component source, string eventName)
    {
        MethodInfo? found = null;
        foreach (MethodInfo candidate in receiver.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (candidate.Name != method || candidate.ReturnType != typeof(void) || candidate.IsGenericMethodDefinition) continue;
            ParameterInfo[] parameters = candidate.GetParameters();
            if (parameters.Length > 1) continue;
            if (parameters.Length == 1 && !IsArgumentType(parameters[0].ParameterType)) continue;
            if (found != null) throw Error(source, eventName, $"names method '{method}' of '{component}', which has more than one usable overload");
            found = candidate;
        }
        if (found == null)
        {
            throw Error(source, eventName, $"names method '{method}' of '{component}', which has no public void overload taking nothing or one int, float, string or bool");
        }
        _call = null; _callInt = null; _callFloat = null; _callString = null; _callBool = null;
        ParameterInfo[] ps = found.GetParameters();
        if (ps.Length == 0) _call = found.CreateDelegate<Action>(receiver);
        else if (ps[0].ParameterType == typeof(int)) _callInt = found.CreateDelegate<Action<int>>(receiver);
        else if (ps[0].ParameterType == typeof(float)) _callFloat = found.CreateDelegate<Action<float>>(receiver);
        else if (ps[0].ParameterType == typeof(string)) _callString = found.CreateDelegate<Action<string>>(receiver);
        else _callBool = found.CreateDelegate<Action<bool>>(receiver);
        _resolvedFor = receiver;
    }

    private static bool IsArgumentType(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool);

    private InvalidOperationException Error(Component source, string eventName, string problem) =>
        new($"UI event '{eventName}' of {source.GetType().Name} on '{source.Object.Path}' {problem}.");

    public override string ToString() => $"{target?.Name ?? "(none)"}.{component}.{method}";
}

/// <summary>Calling and checking a list of bindings.</summary>
public static class UiEventBindings
{
    public static void Invoke(UiEventBinding[]? bindings, Component source, string eventName)
    {
        if (bindings == null) return;
        for (int i = 0; i < bindings.Length; i++) bindings[i].Invoke(source, eventName);
    }

    public static void Invoke(UiEventBinding[]? bindings, Component source, string eventName, float value)
    {
        if (bindings == null) return;
        for (int i = 0; i < bindings.Length; i++) bindings[i].Invoke(source, eventName, value);
    }

    public static void Invoke(UiEventBinding[]? bindings, Component source, string eventName, int value)
    {
        if (bindings == null) return;
        for (int i = 0; i < bindings.Length; i++) bindings[i].Invoke(source, eventName, value);
    }

    public static void Resolve(UiEventBinding[]? bindings, Component source, string eventName)
    {
        if (bindings == null) return;
        for (int i = 0; i < bindings.Length; i++) bindings[i].Resolve(source, eventName);
    }
}
