namespace Riveteer.Engine;

/// <summary>Where in the scene data a value sits, so that an error can name file, object path, component and field.</summary>
internal readonly record struct DataLocation(string File, string ObjectPath, string? Component, string? Field)
{
    public static DataLocation InFile(string file) => new(file, "", null, null);

    public DataLocation AtObject(string path) => new(File, path, null, null);
    public DataLocation AtComponent(string type) => new(File, ObjectPath, type, null);
    public DataLocation AtField(string field) => new(File, ObjectPath, Component, field);

    /// <summary>A part inside the current field: "waves[2]" or "waves[2].count".</summary>
    public DataLocation Inside(string part) =>
        new(File, ObjectPath, Component, Field == null ? part : part.StartsWith('[') ? Field + part : Field + "." + part);

    /// <summary>The load's one-line fault here; names and text quoted from the data may hold line breaks, which become spaces.</summary>
    public SceneLoadException Error(string problem) => new((this + ": " + problem).ReplaceLineEndings(" "));

    public override string ToString()
    {
        var parts = new List<string>(3);
        if (ObjectPath.Length > 0) parts.Add($"object '{ObjectPath}'");
        if (Component != null) parts.Add($"component {Component}");
        if (Field != null) parts.Add($"field '{Field}'");
        return parts.Count == 0 ? File : File + ": " + string.Join(", ", parts);
    }
}
