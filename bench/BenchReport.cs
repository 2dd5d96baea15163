/*
 * Collects figures in the order the benches add them, then gives them out as a text table or a
 * JSON object. Add checks only the direction word; whether a goal is met is worked out when the
 * table is printed and is not written to the JSON.
 */
using System.Text.Json;

namespace Riveteer.Bench;

/// <summary>The figures of one benchmark run: printed as a table and written as JSON by name.</summary>
public sealed class BenchReport
{
    public sealed record Figure(string Name, double Value, string Unit, double? Goal, string Better);

    private readonly List<Figure> _figures = new();

    public IReadOnlyList<Figure> Figures => _figures;

    /// <param name="better">"lower" or "higher".</param>
    public void Add(string name, double value, string unit, double? goal, string better)
    {
        if (better != "lower" && better != "higher") throw new ArgumentException("better is \"lower\" or \"higher\"", nameof(better));
        _figures.Add(new Figure(name, value, unit, goal, better));
    }

    public void PrintTable(TextWriter output)
    {
        output.WriteLine($"{"figure",-34} {"value",14} {"unit",-10} {"goal",10}  met");
        foreach (Figure f in _figures)
        {
            string goal = f.Goal.HasValue ? f.Goal.Value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "-";
            // A value equal to its goal meets it, and a figure without a goal leaves the column
            // blank. The unrounded value is compared: 8.0004 against a goal of 8 prints as 8 but
            // shows NO.
            string met = !f.Goal.HasValue ? "" : (f.Better == "lower" ? f.Value <= f.Goal : f.Value >= f.Goal) == true ? "yes" : "NO";
            output.WriteLine(FormattableString.Invariant($"{f.Name,-34} {f.Value,14:0.###} {f.Unit,-10} {goal,10}  {met}"));
        }
    }

    public void WriteJson(string path)
    {
        using var stream = File.Create(path);
        // Disposed before the stream, being declared after it, so its buffered text reaches the
        // file.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (Figure f in _figures)
        {
            writer.WriteStartObject(f.Name);
            writer.WriteNumber("value", f.Value);
            writer.WriteString("unit", f.Unit);
            if (f.Goal.HasValue) writer.WriteNumber("goal", f.Goal.Value);
            else writer.WriteNull("goal");
            writer.WriteString("better", f.Better);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }
}
