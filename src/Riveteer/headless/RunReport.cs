/*
 * Turns a runtime's state at the moment of the call into one indented JSON object, written front
 * to back through a Utf8JsonWriter. The path overload opens the file and hands it to the stream
 * overload, which writes the run's figures, passes live objects to WriteObject and ends with the
 * hash samples. WriteObject sends component members through WriteMember, which picks the JSON form
 * by type. Nothing is kept between calls, and the order of writer calls is the order of the
 * output, so a start call needs its matching end.
 */
using System.Text.Json;
using Riveteer.Engine;

namespace Riveteer.Headless;

/// <summary>
/// The JSON report of a run: the active scene, frames, game time and time scale, every live
/// object with its pose and its components' public data, and the state hashes. Outside tools
/// check runs with it, so its shape stays stable (README.md describes it).
/// </summary>
public static class RunReport
{
    public static void Write(string path, Runtime runtime, IReadOnlyList<StateHashLog.Sample> hashes)
    {
        // Replaces an existing file. A failure to open it reaches the caller, where HeadlessRunner
        // turns I/O and access errors into a failed exit code.
        using var stream = File.Create(path);
        Write(stream, runtime, hashes);
    }

    public static void Write(Stream stream, Runtime runtime, IReadOnlyList<StateHashLog.Sample> hashes)
    {
        // Disposing the writer flushes its buffered JSON but leaves the stream open, since the
        // stream belongs to the caller.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        Scene scene = runtime.Scene;
        writer.WriteStartObject();
        writer.WriteString("scene", scene.Name);
        writer.WriteNumber("buildIndex", scene.BuildIndex);
        writer.WriteNumber("frames", runtime.Clock.FrameCount);
        WriteNumber(writer, "gameTime", runtime.Clock.GameTime);
        WriteNumber(writer, "timeScale", runtime.Clock.TimeScale);
        writer.WriteStartArray("objects");
        foreach (SceneObject o in scene.Objects)
        {
            if (!o.IsDestroyed) WriteObject(writer, o);
        }
        writer.WriteEndArray();
        writer.WriteStartArray("hashes");
        foreach (StateHashLog.Sample sample in hashes)
        {
            writer.WriteStartObject();
            writer.WriteNumber("step", sample.Step);
            // As text, the 64-bit hash survives readers that hold numbers as doubles, which are
            // exact only up to 2^53.
            writer.WriteString("hash", SceneStateHash.Format(sample.Hash));
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter writer, SceneObject o)
    {
        writer.WriteStartObject();
        writer.WriteString("name", o.Name);
        writer.WriteString("path", o.Path);
        writer.WriteString("tag", o.Tag);
        writer.WriteNumber("layer", o.Layer);
        writer.WriteBoolean("active", o.ActiveSelf);
        writer.WritePropertyName("position");
        WriteVector(writer, o.Transform.Position);
        writer.WriteStartObject("components");
        // Counts start afresh for each object. The key is the type name without its namespace, so
        // same-named types from two namespaces share one count.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < o.ComponentCount; i++)
        {
            Component c = o.GetComponentAt(i);
            string typeName = c.GetType().Name;
            // A second component of one type is reported as "Type#2", a third as "Type#3".
            int count = seen.TryGetValue(typeName, out int n) ? n + 1 : 1;
            seen[typeName] = count;
            writer.WriteStartObject(count == 1 ? typeName : $"{typeName}#{count}");
            foreach (DataMember member in ComponentData.MembersOf(c.GetType())) WriteMember(writer, member, c);
            foreach (DataMember member in ComponentData.ReportedOf(c.GetType())) WriteMember(writer, member, c);
            writer.WriteBoolean("enabled", c.Enabled);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter writer, DataMember member, Component c)
    {
        Type type = member.Type;
        bool reported = type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Vec3);
        // These three count as primitive, yet the raw-value branch below can't be relied on for
        // them: a char's text, such as a, is not a JSON number. Members of unlisted types, arrays
        // and nullables among them, are left out entirely rather than written as null.
        if (!reported || type == typeof(char) || type == typeof(IntPtr) || type == typeof(UIntPtr)) return;
        object? value = member.Get(c);
        writer.WritePropertyName(member.Name);
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            // A value without a named constant comes out as its digits, still in quotes.
            case Enum e: writer.WriteStringValue(e.ToString()); break;
            case Vec3 v: WriteVector(writer, v); break;
            case float f: WriteNumberValue(writer, f); break;
            case double d: WriteNumberValue(writer, d); break;
            // Only integers and decimals get here; their invariant text, such as -5 or 2.50, is
            // already a JSON number.
            default: writer.WriteRawValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!); break;
        }
    }

    private static void WriteVector(Utf8JsonWriter writer, Vec3 v)
    {
        // Coordinates are checked one by one, so (1, NaN, 0) gives [1, "NaN", 0] and the array
        // keeps its three entries.
        writer.WriteStartArray();
        WriteNumberValue(writer, v.x);
        WriteNumberValue(writer, v.y);
        WriteNumberValue(writer, v.z);
        writer.WriteEndArray();
    }

    private static void WriteNumber(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        WriteNumberValue(writer, value);
    }

    // JSON has no NaN or infinity; a broken value is reported as its name rather than failing the report.
    private static void WriteNumberValue(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Keeps a float's own shortest digits: 0.1f is written as 0.1, where widening to double would
    /// give 0.10000000149011612.
    /// </summary>
    private static void WriteNumberValue(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
