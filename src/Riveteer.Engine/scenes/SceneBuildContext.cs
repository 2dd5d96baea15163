namespace Riveteer.Engine;

/// <summary>A reference written in the data, set once every object of the file is built.</summary>
/// <param name="Path">An object path, or null for a template reference.</param>
/// <param name="TemplateName">The template named, or null for an object path.</param>
internal sealed record PendingReference(string? Path, string? TemplateName, Type TargetType, SceneObject Holder, DataLocation Location, Action<object?> Assign);

/// <summary>What the readers of one file share: where they are, what they may name, and the references to settle at the end.</summary>
internal sealed class SceneBuildContext
{
    public SceneBuildContext(DataLocation file, bool isTemplate, ComponentTypeRegistry types, ILayerNames layers, ITemplateProvider templates)
    {
        File = file;
        IsTemplate = isTemplate;
        Types = types;
        Layers = layers;
        Templates = templates;
    }

    public DataLocation File { get; }
    /// <summary>A template's references may point only into the template itself.</summary>
    public bool IsTemplate { get; }
    public ComponentTypeRegistry Types { get; }
    public ILayerNames Layers { get; }
    public ITemplateProvider Templates { get; }
    public List<PendingReference> References { get; } = new();
}

/// <summary>Hands out built templates to the readers; asking for one that is being built as a base is a cycle.</summary>
internal interface ITemplateProvider
{
    /// <param name="asBase">True when the object is built from the template (a cycle is an error), false for a reference to it.</param>
    SceneObject Template(string name, DataLocation usedAt, bool asBase);
}
