/*
 * Turns JSON descriptions into SceneObject trees, stopping at the first fault with an error that
 * names the object's path. Read makes an object, fresh or cloned from a template, hangs it under
 * its parent and hands its checked keys to Apply. Apply sets the object's own properties, then its
 * components, then its children; ReadChildren goes back to Read for a new child and to Apply for
 * one it merges. The merging flag follows that recursion: it is true for a template copy and the
 * copied children being overridden. After the last Read the caller still has to resolve the
 * references held in the shared context.
 */
using System.Text.Json;

namespace Riveteer.Engine;

/// <summary>
/// Builds scene objects from their JSON description. An object built from a template starts as a
/// copy of it; its other keys then override: object keys replace, a listed component of a type the
/// copy has merges its fields into it (else is added), a listed child named like an existing child
/// merges into it (else is appended).
/// </summary>
internal sealed class SceneObjectReader
{
    /// <summary>
    /// SceneJson.Keys refuses a key that is not listed here, for new objects and merged children
    /// alike, so a key added to Apply must be added here too.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private readonly SceneBuildContext _context;
    private readonly FieldValueReader _values;

    public SceneObjectReader(SceneBuildContext context)
    {
        _context = context;
        _values = new FieldValueReader(context);
    }

    /// <summary>Builds one object and its subtree under the given parent (null for a root).</summary>
    /// <param name="defaultName">The name when the data gives none (a template file is named after its file).</param>
    public SceneObject Read(JsonElement json, SceneObject? parent, int index, string? defaultName = null)
    {
        string parentPath = parent?.Path ?? "";
        // Until the keys are checked, the object is known by the name it gives, else by its index.
        string label = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("name", out JsonElement given) && given.ValueKind == JsonValueKind.String
            ? given.GetString()! : defaultName ?? $"[{index}]";
        // For the third child of "Level" with no name this gives "Level/[2]"; a root has no parent
        // part, so it is just "[2]".
        DataLocation placeholder = _context.File.AtObject(Join(parentPath, label));
        Dictionary<string, JsonElement> keys = SceneJson.Keys(json, placeholder, "an object", ObjectKeys);

        // Null means the key is absent, which is allowed only if a template or defaultName can
        // supply the name.
        string? name = keys.TryGetValue("name", out JsonElement nameJson) ? ReadName(nameJson, placeholder.AtField("name")) : null;
        SceneObject obj;
        bool fromTemplate = keys.TryGetValue("template", out JsonElement templateJson);
        if (fromTemplate)
        {
            // A template file built on another template is still named after its own file.
            name ??= defaultName;
            DataLocation templateAt = (name == null ? placeholder : _context.File.AtObject(Join(parentPath, name))).AtField("template");
            if (templateJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(templateJson.GetString()))
            {
                throw templateAt.Error($"expected a template's name, found {SceneJson.Describe(templateJson)}");
            }
            // asBase makes a template that is still being built an error instead of a
            // half-finished copy: if A is built on B and B on A, this call throws with "A -> B ->
            // A".
            SceneObject template = _context.Templates.Template(templateJson.GetString()!, templateAt, asBase: true);
            // The provider keeps one built instance per template and hands it out again, so the
            // overrides must go into a clone or they would show up in later copies.
            obj = ObjectCloner.Clone(template);
            if (name != null) obj.Name = name;
        }
        else
        {
            name ??= defaultName ?? throw _context.File.AtObject(Join(parentPath, $"[{index}]")).Error("an object needs a 'name' (or a 'template')");
            obj = new SceneObject(name);
        }
        // Parenting comes before Apply because Apply takes its error locations from obj.Path,
        // which should already include the parent.
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Apply(obj, keys, merging: fromTemplate);
        return obj;
    }

    /// <summary>
    /// Expects keys that SceneJson.Keys has checked. An absent key leaves the present value alone,
    /// which is how a template copy keeps what is not overridden.
    /// </summary>
    private void Apply(SceneObject obj, Dictionary<string, JsonElement> keys, bool merging)
    {
        DataLocation at = _context.File.AtObject(obj.Path);
        if (keys.TryGetValue("tag", out JsonElement tag)) obj.Tag = ReadTag(tag, at.AtField("tag"));
        if (keys.TryGetValue("layer", out JsonElement layer)) obj.Layer = ReadLayer(layer, at.AtField("layer"));
        if (keys.TryGetValue("active", out JsonElement active)) obj.SetActive(ReadBool(active, at.AtField("active")));
        // Position, rotation and scale are each replaced whole, so an override cannot change one
        // axis and inherit the other two.
        if (keys.TryGetValue("position", out JsonElement position)) obj.Transform.LocalPosition = FieldValueReader.ReadVec3(position, at.AtField("position"));
        if (keys.TryGetValue("rotation", out JsonElement rotation))
        {
            obj.Transform.LocalRotation = Quat.Euler(FieldValueReader.ReadVec3(rotation, at.AtField("rotation"), "Euler angles in degrees [x, y, z]"));
        }
        if (keys.TryGetValue("scale", out JsonElement scale)) obj.Transform.LocalScale = FieldValueReader.ReadVec3(scale, at.AtField("scale"));
        if (keys.TryGetValue("components", out JsonElement components)) ReadComponents(obj, components, at, merging);
        if (keys.TryGetValue("children", out JsonElement children)) ReadChildren(obj, children, at, merging);
    }

    /// <summary>
    /// Handles entries in list order. Components of a template copy that the list does not mention
    /// stay as they are; nothing here removes one.
    /// </summary>
    private void ReadComponents(SceneObject obj, JsonElement list, DataLocation at, bool merging)
    {
        if (list.ValueKind != JsonValueKind.Array) throw at.AtField("components").Error($"expected a list of components, found {SceneJson.Describe(list)}");
        int index = 0;
        foreach (JsonElement json in list.EnumerateArray())
        {
            // Errors name the entry by its index until its type has been read, then by the type
            // name.
            DataLocation componentAt = at.AtComponent($"[{index++}]");
            if (json.ValueKind != JsonValueKind.Object) throw componentAt.Error($"a component must be a JSON object, found {SceneJson.Describe(json)}");
            if (!json.TryGetProperty("type", out JsonElement typeJson) || typeJson.ValueKind != JsonValueKind.String)
            {
                throw componentAt.Error("a component needs a 'type', the name of its class");
            }
            string typeName = typeJson.GetString()!;
            componentAt = at.AtComponent(typeName);
            if (!_context.Types.TryFind(typeName, out Type type, out string problem)) throw componentAt.AtField("type").Error(problem);

            // On a template copy, two entries of one type end up in the same component, since the
            // second finds the first; on a fresh object each entry creates its own.
            Component? component = merging ? FindExactly(obj, type) : null;
            if (component == null)
            {
                // Needs a parameterless constructor. An exception thrown inside it arrives wrapped
                // in a TargetInvocationException, which SceneChecker catches separately.
                component = (Component)Activator.CreateInstance(type)!;
                obj.AddComponent(component);
            }
            var fields = new List<KeyValuePair<string, JsonElement>>();
            // EnumerateObject yields repeated names, and components do not pass through
            // SceneJson.Keys because their valid keys depend on the type, so repeats are caught
            // here, "type" and "enabled" included.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in json.EnumerateObject())
            {
                if (!seen.Add(property.Name)) throw componentAt.AtField(property.Name).Error("given twice");
                if (property.Name == "type") continue;
                if (property.Name == "enabled")
                {
                    component.Enabled = ReadBool(property.Value, componentAt.AtField("enabled"));
                    continue;
                }
                fields.Add(new KeyValuePair<string, JsonElement>(property.Name, property.Value));
            }
            _values.ReadMembers(component, type, fields, componentAt, obj, insideStruct: false);
        }
    }

    private void ReadChildren(SceneObject obj, JsonElement list, DataLocation at, bool merging)
    {
        if (list.ValueKind != JsonValueKind.Array) throw at.AtField("children").Error($"expected a list of objects, found {SceneJson.Describe(list)}");
        // Counts on from the copied children and advances only for new ones: with two copied
        // children, a list of one override and one unnamed newcomer labels the newcomer "[2]".
        int index = obj.Transform.ChildCount;
        foreach (JsonElement json in list.EnumerateArray())
        {
            SceneObject? existing = merging ? ExistingChild(obj, json, at) : null;
            if (existing == null)
            {
                Read(json, obj, index++);
                continue;
            }
            DataLocation childAt = _context.File.AtObject(existing.Path);
            // A merged child bypasses Read, so its keys are checked here.
            Dictionary<string, JsonElement> keys = SceneJson.Keys(json, childAt, "an object", ObjectKeys);
            if (keys.ContainsKey("template"))
            {
                throw childAt.AtField("template").Error("this child merges into the template's child of that name and cannot take a template; rename it to add a new child");
            }
            // Merging continues downwards, so a grandchild listed by name overrides the copied
            // grandchild instead of being added beside it.
            Apply(existing, keys, merging: true);
        }
    }

    /// <summary>The child of a template copy that a listed child of the same name overrides, if any.</summary>
    private static SceneObject? ExistingChild(SceneObject obj, JsonElement json, DataLocation at)
    {
        // A malformed or unnamed entry is not an error here: null sends it to Read, which reports
        // it or builds it from its template.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("name", out JsonElement nameJson) || nameJson.ValueKind != JsonValueKind.String) return null;
        string name = nameJson.GetString()!;
        SceneObject? found = null;
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).Object;
            if (!string.Equals(child.Name, name, StringComparison.Ordinal)) continue;
            // The search runs on after a match only to detect this case.
            if (found != null) throw at.AtField("children").Error($"the template has more than one child named '{name}', so the override is ambiguous");
            found = child;
        }
        return found;
    }

    /// <summary>
    /// Compares exact types, so an entry for a base class does not merge into a derived component.
    /// If several match, the first is taken, without the ambiguity error that children get.
    /// </summary>
    private static Component? FindExactly(SceneObject obj, Type type)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i).GetType() == type) return obj.GetComponentAt(i);
        }
        return null;
    }

    /// <summary>
    /// A '/' is refused because it separates the names in an object path; "a/b" would read as a
    /// child b of a.
    /// </summary>
    private static string ReadName(JsonElement json, DataLocation at)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            if (name.Length > 0 && !name.Contains('/')) return name;
            throw at.Error($"'{name}' is not a valid name: names are not empty and hold no '/'");
        }
        throw at.Error($"expected a string, found {SceneJson.Describe(json)}");
    }

    private static string ReadTag(JsonElement json, DataLocation at)
    {
        if (json.ValueKind != JsonValueKind.String) throw at.Error($"expected a tag name, found {SceneJson.Describe(json)}");
        string tag = json.GetString()!;
        if (!KnownTags.IsKnown(tag)) throw at.Error($"unknown tag '{tag}'; the tags are {string.Join(", ", KnownTags.All)}");
        return tag;
    }

    /// <summary>
    /// Accepts a number from 0 to Layers.Count - 1 or a known name. A fraction such as 1.5, or a
    /// number too big for an int, fails TryGetInt32 and gets the out-of-range message.
    /// </summary>
    private int ReadLayer(JsonElement json, DataLocation at)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (json.TryGetInt32(out int number) && number >= 0 && number < Layers.Count) return number;
            throw at.Error($"layer {json.GetRawText()} is out of range; layers are 0..{Layers.Count - 1}");
        }
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            if (_context.Layers.TryGetLayer(name, out int layer)) return layer;
            throw at.Error($"unknown layer '{name}'; the layers are {string.Join(", ", _context.Layers.Names)}");
        }
        throw at.Error($"expected a layer name or number, found {SceneJson.Describe(json)}");
    }

    /// <summary>
    /// Only the JSON literals count; 1 or the string "true" is refused.
    /// </summary>
    private static bool ReadBool(JsonElement json, DataLocation at)
    {
        if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
        throw at.Error($"expected true or false, found {SceneJson.Describe(json)}");
    }

    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;
}
