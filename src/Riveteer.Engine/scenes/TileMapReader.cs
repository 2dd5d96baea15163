/*
 * Turns the tile maps of a scene file into scene objects by cloning legend templates under an
 * object that already exists in the scene. ReadAll takes the maps in file order, and Read handles
 * one: it finds the parent, reads the origin, has ReadLegend build the character table, then walks
 * the rows. Tiles are attached as they are made, so an error in a later row or map leaves the
 * earlier tiles in place.
 */
using System.Text.Json;

namespace Riveteer.Engine;

/// <summary>
/// Builds the tile maps of a scene file: each character of a row becomes a copy of the template its
/// legend names, on a 1-unit grid under a parent object. Rows run top to bottom and the bottom row
/// sits at the map's origin (local to the parent); a space is an empty cell.
/// </summary>
internal sealed class TileMapReader
{
    private static readonly string[] MapKeys = { "parent", "origin", "legend", "rows" };

    private readonly SceneBuildContext _context;

    public TileMapReader(SceneBuildContext context) => _context = context;

    public void ReadAll(JsonElement list, IReadOnlyList<SceneObject> roots)
    {
        DataLocation listAt = _context.File.AtField("tilemaps");
        if (list.ValueKind != JsonValueKind.Array) throw listAt.Error($"expected a list of tile maps, found {SceneJson.Describe(list)}");
        int index = 0;
        foreach (JsonElement map in list.EnumerateArray()) Read(map, roots, index++);
    }

    private void Read(JsonElement json, IReadOnlyList<SceneObject> roots, int index)
    {
        // The index is kept only to point errors at the right entry, such as tilemaps[2].
        string field = $"tilemaps[{index}]";
        DataLocation at = _context.File.AtField(field);
        Dictionary<string, JsonElement> keys = SceneJson.Keys(json, at, "a tile map", MapKeys);

        if (!keys.TryGetValue("parent", out JsonElement parentJson) || parentJson.ValueKind != JsonValueKind.String)
        {
            throw at.Inside("parent").Error("a tile map needs a 'parent', the path of the object its tiles go under");
        }
        SceneObject parent = ReferenceResolver.FindObject(parentJson.GetString()!, null, roots, relativeOnly: false, at.Inside("parent"));
        // From here on errors name the parent's path as well as the map, which is possible only
        // once the parent is found.
        at = _context.File.AtObject(parent.Path).AtField(field);

        Vec3 origin = keys.TryGetValue("origin", out JsonElement originJson) ? FieldValueReader.ReadVec3(originJson, at.Inside("origin")) : Vec3.Zero;
        Dictionary<char, SceneObject> legend = ReadLegend(keys, at.Inside("legend"));

        if (!keys.TryGetValue("rows", out JsonElement rowsJson) || rowsJson.ValueKind != JsonValueKind.Array)
        {
            throw at.Inside("rows").Error("a tile map needs 'rows', a list of strings from top to bottom");
        }
        int rowCount = rowsJson.GetArrayLength();
        int row = 0;
        foreach (JsonElement rowJson in rowsJson.EnumerateArray())
        {
            DataLocation rowAt = at.Inside($"rows[{row}]");
            if (rowJson.ValueKind != JsonValueKind.String) throw rowAt.Error($"expected a string of tiles, found {SceneJson.Describe(rowJson)}");
            string text = rowJson.GetString()!;
            // Flips the row order so that y grows upward: with 3 rows, row 0 gets y = 2 and row 2
            // gets y = 0. An empty row still takes up a level.
            int y = rowCount - 1 - row;
            // Rows may differ in length; a short one simply leaves the cells to its right empty.
            for (int x = 0; x < text.Length; x++)
            {
                char c = text[x];
                if (c == ' ') continue;
                if (!legend.TryGetValue(c, out SceneObject? template))
                {
                    throw rowAt.Error($"character '{c}' at column {x} is not in the legend");
                }
                // The legend holds one shared template per character, so each cell needs its own
                // copy before it is renamed and moved.
                SceneObject tile = ObjectCloner.Clone(template);
                tile.Name = $"{template.Name}[{x},{y}]";
                tile.Transform.SetParent(parent.Transform, keepWorldPose: false);
                // The template's own position stays as an offset within its cell.
                tile.Transform.LocalPosition = origin + new Vec3(x, y, 0) + template.Transform.LocalPosition;
            }
            row++;
        }
    }

    private Dictionary<char, SceneObject> ReadLegend(Dictionary<string, JsonElement> keys, DataLocation at)
    {
        if (!keys.TryGetValue("legend", out JsonElement json) || json.ValueKind != JsonValueKind.Object)
        {
            throw at.Error("a tile map needs a 'legend' mapping single characters to template names");
        }
        var legend = new Dictionary<char, SceneObject>();
        foreach (JsonProperty entry in json.EnumerateObject())
        {
            DataLocation entryAt = at.Inside($"'{entry.Name}'");
            // Length counts UTF-16 units, so a symbol stored as a surrogate pair is refused too. A
            // space is refused because Read skips it before looking in the legend.
            if (entry.Name.Length != 1 || entry.Name[0] == ' ') throw entryAt.Error("legend keys are single characters other than a space");
            if (entry.Value.ValueKind != JsonValueKind.String) throw entryAt.Error($"expected a template's name, found {SceneJson.Describe(entry.Value)}");
            // EnumerateObject yields repeated keys, and without this check the later entry would
            // silently replace the earlier one.
            if (legend.ContainsKey(entry.Name[0])) throw entryAt.Error("given twice");
            legend[entry.Name[0]] = _context.Templates.Template(entry.Value.GetString()!, entryAt, asBase: true);
        }
        return legend;
    }
}
