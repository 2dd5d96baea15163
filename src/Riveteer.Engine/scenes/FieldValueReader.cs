/*
 * Fills component fields from parsed JSON: ReadMembers looks up each named member, and Read picks
 * a conversion by the member's declared type rather than by the shape of the JSON. Arrays, lists
 * and plain data objects call back into Read, so values can nest. Two things travel down with that
 * recursion: a DataLocation that grows at each step, so a fault names the exact spot, and an
 * assignLater callback that knows which slot a reference belongs in. References come back as null
 * and wait in the shared context until ReferenceResolver.ResolveAll runs their callbacks.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Riveteer.Engine;

/// <summary>
/// Turns a JSON value into the value of a component field of a given type. References to objects,
/// components and templates are queued on the context and set after the whole file is built.
/// </summary>
internal sealed class FieldValueReader
{
    private readonly SceneBuildContext _context;

    public FieldValueReader(SceneBuildContext context) => _context = context;

    /// <summary>Sets every listed field of a component or plain data object.</summary>
    public void ReadMembers(object target, Type type, IEnumerable<KeyValuePair<string, JsonElement>> fields, DataLocation at, SceneObject holder, bool insideStruct)
    {
        // Members the data does not list are left untouched and keep what the constructor gave
        // them.
        foreach (KeyValuePair<string, JsonElement> field in fields)
        {
            DataMember? member = ComponentData.Find(type, field.Key);
            // A component's own field starts the field path and nested data extends it, which is
            // how a location such as "waves[2].count" builds up.
            DataLocation fieldAt = at.Field == null ? at.AtField(field.Key) : at.Inside(field.Key);
            if (member == null) throw fieldAt.Error($"{type.Name} has no field of that name");
            // The callback captures this member and location, so a reference set after the build
            // still reports a refusal at the right field. A null callback makes Read reject
            // references.
            object? value = Read(field.Value, member.Type, fieldAt, holder, insideStruct ? null : v => Set(member, target, v, fieldAt));
            // Read returns null for a reference, so storing it now would wipe the member's present
            // value. A reference written as JSON null is never queued either, and so leaves the
            // member as constructed.
            if (!IsReference(member.Type)) Set(member, target, value, fieldAt);
        }
    }

    /// <summary>Sets a member; a property that refuses the value (its own check) stops the load at this field.</summary>
    private static void Set(DataMember member, object target, object? value, DataLocation at)
    {
        // Reflection wraps whatever a property setter throws, so the setter's own exception is the
        // inner one. Argument and invalid-operation faults count as a refused value; other kinds
        // pass through unchanged.
        try
        {
            member.Set(target, value);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
        {
            Exception refused = e.InnerException!;
            string message = refused.Message;
            // ArgumentException appends its parameter name to Message: "Must be positive
            // (Parameter 'value')" is cut back to "Must be positive", as the name of a setter's
            // parameter says nothing to the writer of the data.
            if (refused is ArgumentException { ParamName: { } name }) message = message.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal);
            throw at.Error(message);
        }
    }

    /// <param name="assignLater">Where a reference goes once resolved; null inside a struct, where it cannot be set later.</param>
    public object? Read(JsonElement json, Type type, DataLocation at, SceneObject holder, Action<object?>? assignLater)
    {
        // Only nullable value types accept null here; for a plain int or bool, null falls through
        // to that type's reader and is an error.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, at, holder, assignLater);
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
            throw Expected("true or false", json, at);
        }
        if (type == typeof(int)) return ReadInt(json, at);
        // The limit is checked before the cast, so 1e39 is refused instead of turning into a float
        // infinity.
        if (type == typeof(float)) return (float)ReadNumber(json, at, float.MaxValue);
        if (type == typeof(double)) return ReadNumber(json, at, double.MaxValue);
        if (type == typeof(string))
        {
            // No text field of a component may be null: the game reads them as text (a model's
            // name, a dropdown's options), and an empty one is written "".
            if (json.ValueKind == JsonValueKind.String) return json.GetString();
            throw Expected("a string", json, at);
        }
        // Enums must be settled before the IsPlainData test below, which would accept them as
        // value types.
        if (type.IsEnum) return ReadEnum(json, type, at);
        if (type == typeof(Vec3)) return ReadVec3(json, at);
        if (type == typeof(Quat)) return Quat.Euler(ReadVec3(json, at, "Euler angles in degrees [x, y, z]"));
        if (type == typeof(Rgba)) return ReadColour(json, at);
        if (type == typeof(Curve)) return ReadCurve(json, at);
        if (type == typeof(AudioClip)) return ReadClip(json, at);
        // This has to come before the plain data test too, or an object the scene should link to
        // could be built as a fresh instance.
        if (IsReference(type))
        {
            QueueReference(json, type, at, holder, assignLater);
            return null;
        }
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(json, type.GetElementType()!, at, holder, assignLater);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(json, type, at, holder, assignLater);
        if (IsPlainData(type)) return ReadPlainData(json, type, at, holder, assignLater);
        throw at.Error($"a field of type {type.Name} cannot be written in scene data");
    }

    /// <summary>
    /// ReadMembers, ReadArray and ReadList use this same test to tell "null for now, set later"
    /// from a null that is the real value. A kind of reference added to Read must be added here as
    /// well.
    /// </summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Value types need no declared constructor because Activator can create their default.
    /// Collections other than one-dimensional arrays and List&lt;T&gt; are turned away here, as are
    /// primitives Read does not handle, such as long, and end in Read's final error.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null)
        && !typeof(IEnumerable).IsAssignableFrom(type);

    private static SceneLoadException Expected(string what, JsonElement json, DataLocation at) =>
        at.Error($"expected {what}, found {SceneJson.Describe(json)}");

    /// <summary>
    /// Convert.FromHexString throws FormatException on a bad digit, so testing first keeps the
    /// fault a located load error. An empty span passes, which is why the caller checks the length.
    /// </summary>
    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }

    private static int ReadInt(JsonElement json, DataLocation at)
    {
        // TryGetInt32 fails on fractions and on numbers outside the int range, so 2.5 and
        // 3000000000 are both refused rather than rounded or wrapped.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int value)) return value;
        throw Expected("a whole number", json, at);
    }

    private static double ReadNumber(JsonElement json, DataLocation at, double limit)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            double value = json.GetDouble();
            // A literal too large for a double can parse as infinity, so finiteness is tested as
            // well as the limit.
            if (double.IsFinite(value) && Math.Abs(value) <= limit) return value;
        }
        throw Expected("a number", json, at);
    }

    private static object ReadEnum(JsonElement json, Type type, DataLocation at)
    {
        string[] names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            // Matching against the declared names first matters because Enum.Parse alone would
            // also take numeric text such as "2" and comma-separated lists. Case must match
            // exactly.
            if (Array.IndexOf(names, name) >= 0) return Enum.Parse(type, name, ignoreCase: false);
            throw at.Error($"'{name}' is not a {type.Name}; expected one of {string.Join(", ", names)}");
        }
        throw Expected($"the name of a {type.Name} ({string.Join(", ", names)})", json, at);
    }

    public static Vec3 ReadVec3(JsonElement json, DataLocation at, string what = "[x, y, z]")
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            var v = new float[3];
            int i = 0;
            foreach (JsonElement item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Expected(what, json, at);
                double d = item.GetDouble();
                // Each component has to fit a float; one bad entry rejects the whole vector, and
                // the message describes the array, not the entry.
                if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Expected(what, json, at);
                v[i++] = (float)d;
            }
            return new Vec3(v[0], v[1], v[2]);
        }
        throw Expected(what, json, at);
    }

    private static Rgba ReadColour(JsonElement json, DataLocation at)
    {
        const string what = "a colour: [r, g, b], [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            // Seven or nine characters leave 6 or 8 digits after '#', hence 3 or 4 bytes:
            // "#FF8000" gives 255, 128, 0 and the opaque alpha 255.
            if (text.Length is 7 or 9 && text[0] == '#' && IsHex(text.AsSpan(1)))
            {
                byte[] bytes = Convert.FromHexString(text.AsSpan(1));
                return Rgba.FromBytes(bytes[0], bytes[1], bytes[2], bytes.Length == 4 ? bytes[3] : (byte)255);
            }
            throw Expected(what, json, at);
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            // Starting from ones leaves alpha at 1 when only three channels are given.
            var c = new float[] { 1, 1, 1, 1 };
            int i = 0;
            foreach (JsonElement item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Expected(what, json, at);
                double d = item.GetDouble();
                // Channels count from 0 in the message: [0.2, 1.5, 0] reports channel 1.
                if (!(d >= 0 && d <= 1)) throw at.Error($"colour channel {i} is {item.GetRawText()}; channels are 0..1");
                c[i++] = (float)d;
            }
            return new Rgba(c[0], c[1], c[2], c[3]);
        }
        throw Expected(what, json, at);
    }

    /// <summary>[[t, v], [t, v, in, out], …]; a key written without slopes takes the slope between its neighbours.</summary>
    private AudioClip? ReadClip(JsonElement json, DataLocation at)
    {
        // Null is accepted before the clip table is looked at, so a silent field loads even when
        // no clips are loaded.
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String) throw Expected("a sound clip name", json, at);
        string name = json.GetString()!;
        if (_context.Clips == null) throw at.Error($"sound clip '{name}' cannot be resolved: no sound clips are loaded");
        if (_context.Clips.TryGet(name, out AudioClip? clip)) return clip;
        throw at.Error($"there is no sound clip named '{name}' (known: {string.Join(", ", _context.Clips.Names)})");
    }

    /// <summary>
    /// Works in two passes, because a missing slope depends on the following key, which has not
    /// been read yet during the first.
    /// </summary>
    private static Curve ReadCurve(JsonElement json, DataLocation at)
    {
        const string what = "a curve: a list of keys [time, value] or [time, value, inTangent, outTangent]";
        if (json.ValueKind != JsonValueKind.Array) throw Expected(what, json, at);
        int count = json.GetArrayLength();
        var keys = new Keyframe[count];
        var hasSlopes = new bool[count];
        int index = 0;
        foreach (JsonElement key in json.EnumerateArray())
        {
            DataLocation keyAt = at.Inside($"[{index}]");
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4)) throw Expected("[time, value] or [time, value, inTangent, outTangent]", key, keyAt);
            // Slopes that are not given stay 0 here until the second pass.
            var n = new float[4];
            int i = 0;
            foreach (JsonElement item in key.EnumerateArray()) n[i++] = (float)ReadNumber(item, keyAt, float.MaxValue);
            // Times are compared after conversion to float, so two that differ only beyond float
            // precision are refused as equal. Strictly rising times also keep the slope division
            // below from dividing by zero.
            if (index > 0 && n[0] <= keys[index - 1].time) throw keyAt.Error($"key times must increase; {n[0].ToString(CultureInfo.InvariantCulture)} follows {keys[index - 1].time.ToString(CultureInfo.InvariantCulture)}");
            keys[index] = new Keyframe(n[0], n[1], n[2], n[3]);
            hasSlopes[index] = key.GetArrayLength() == 4;
            index++;
        }
        for (int k = 0; k < count; k++)
        {
            // A lone key keeps slope 0: it would be its own neighbour on both sides, and the
            // division would be 0/0.
            if (hasSlopes[k] || count < 2) continue;
            // The end keys stand in for their missing neighbour. Keys [0,0], [1,4], [2,2] get
            // slopes 4/1 = 4, then (2-0)/(2-0) = 1, then (2-4)/(2-1) = -2.
            Keyframe before = keys[Math.Max(0, k - 1)];
            Keyframe after = keys[Math.Min(count - 1, k + 1)];
            float slope = (after.value - before.value) / (after.time - before.time);
            keys[k].inTangent = slope;
            keys[k].outTangent = slope;
        }
        return new Curve(keys);
    }

    private void QueueReference(JsonElement json, Type type, DataLocation at, SceneObject holder, Action<object?>? assignLater)
    {
        // Nothing is queued for null, so an array or list slot simply stays null.
        if (json.ValueKind == JsonValueKind.Null) return;
        string? path = null, template = null;
        if (json.ValueKind == JsonValueKind.String) path = json.GetString();
        else if (json.ValueKind == JsonValueKind.Object)
        {
            Dictionary<string, JsonElement> keys = SceneJson.Keys(json, at, "a template reference", new[] { "template" });
            if (keys.TryGetValue("template", out JsonElement name) && name.ValueKind == JsonValueKind.String) template = name.GetString();
            else throw Expected("{\"template\": \"Name\"}", json, at);
        }
        // Empty text and JSON of another kind, such as a number, both end up here with neither
        // name set.
        if (string.IsNullOrEmpty(path) && string.IsNullOrEmpty(template))
        {
            throw Expected($"a reference to a {type.Name}: an object path (\"Level/Hero\", \"./Child\", \"..\") or {{\"template\": \"Name\"}}", json, at);
        }
        if (assignLater == null) throw at.Error("a reference cannot sit inside a struct; make the data type a class");
        // The holder is kept because relative paths start from it when the queue is resolved.
        _context.References.Add(new PendingReference(path, template, type, holder, at, assignLater));
    }

    private Array ReadArray(JsonElement json, Type element, DataLocation at, SceneObject holder, Action<object?>? assignLater)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected($"a list of {element.Name}", json, at);
        Array array = Array.CreateInstance(element, json.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // The callback needs its own copy of the index; capturing i itself would make every
            // late write use the final count.
            int index = i++;
            // Late writes go into this same array object, after it has been handed to its owner. A
            // null callback is passed on so that a struct further up still bars references.
            object? value = Read(item, element, at.Inside($"[{index}]"), holder, assignLater == null ? null : v => array.SetValue(v, index));
            if (!IsReference(element)) array.SetValue(value, index);
        }
        return array;
    }

    private IList ReadList(JsonElement json, Type listType, DataLocation at, SceneObject holder, Action<object?>? assignLater)
    {
        Type element = listType.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.Array) throw Expected($"a list of {element.Name}", json, at);
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            int index = i++;
            object? value = Read(item, element, at.Inside($"[{index}]"), holder, assignLater == null ? null : v => list[index] = v);
            // The null holds the reference's place, so later items keep their index and the
            // callback has a slot to overwrite.
            list.Add(IsReference(element) ? null : value);
        }
        return list;
    }

    private object ReadPlainData(JsonElement json, Type type, DataLocation at, SceneObject holder, Action<object?>? assignLater)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected($"an object with the fields of {type.Name}", json, at);
        object instance = Activator.CreateInstance(type)!;
        var fields = new List<KeyValuePair<string, JsonElement>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in json.EnumerateObject())
        {
            // JsonElement keeps repeated properties, so without this check the last one would win
            // unnoticed.
            if (!seen.Add(property.Name)) throw at.Inside(property.Name).Error("given twice");
            fields.Add(new KeyValuePair<string, JsonElement>(property.Name, property.Value));
        }
        // A struct is filled as a box and copied into its owner, so a reference set later would
        // reach only the box. The ban carries down: a class nested in a struct gets no callback
        // either.
        bool insideStruct = type.IsValueType || assignLater == null;
        ReadMembers(instance, type, fields, at, holder, insideStruct);
        return instance;
    }
}
