namespace Riveteer.Engine;

/// <summary>
/// Shows a model kind from the run's <see cref="ModelLibrary"/> with materials this object owns
/// (copies of the kind's defaults, optionally recoloured per slot by the scene data). Disabling
/// the component hides the model (the hero blinks this way).
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The model kind's name in the library.</summary>
    public string model = "";
    /// <summary>Per-slot colours replacing the defaults; a colour with alpha 0 keeps that slot's default.</summary>
    public Rgba[] colors = Array.Empty<Rgba>();
    /// <summary>Never moves: drawn from baked geometry shared with its neighbours.</summary>
    public bool isStatic;
    /// <summary>Gets a soft blob shadow on the ground below it (characters).</summary>
    public float shadowRadius;
    /// <summary>The lowest quality level index that draws it (background detail).</summary>
    public int minimumQuality;

    private Material[] _materials = Array.Empty<Material>();

    public ModelDefinition? Model { get; private set; }
    public ModelPose? Pose { get; private set; }
    public Animator? Animator { get; private set; }

    /// <summary>
    /// A turn of the drawn model about its object's origin, after the object's own rotation. It
    /// moves nothing else: a spinning pickup turns its look, not its collider, so the physics
    /// never has to refit it.
    /// </summary>
    [NotSceneData]
    public Quat ModelTurn { get; set; } = Quat.Identity;

    /// <summary>The rotation the model is drawn with.</summary>
    public Quat DrawnRotation => Transform.Rotation * ModelTurn;

    /// <summary>This object's materials, in slot order.</summary>
    public Material[] Materials => _materials;

    /// <summary>True when baked geometry may stand in for it: static and of a shape that never changes.</summary>
    public bool IsBakeable => isStatic && Model is { IsRigid: true };

    /// <summary>A kept copy's look, held back by <see cref="ResetForReuse"/> for its next creation.</summary>
    private ModelDefinition? _keptModel;

    protected internal override bool ResetForReuse()
    {
        // The model, its materials and pose are kept for the next creation, which gives them the
        // definition's look again instead of making new ones.
        if (Model != null) _keptModel = Model;
        model = "";
        colors = Array.Empty<Rgba>();
        isStatic = false;
        shadowRadius = 0f;
        minimumQuality = 0;
        Model = null;
        Animator = null;
        ModelTurn = Quat.Identity;
        return true;
    }

    public override void OnCreated()
    {
        if (model.Length == 0) return;
        ModelLibrary library = Runtime.TryGetService<ModelLibrary>()
            ?? throw new InvalidOperationException($"'{Object.Path}': MeshRenderer.model '{model}' needs a ModelLibrary service, and none is registered.");
        if (!library.TryGet(model, out ModelDefinition? definition))
        {
            throw new InvalidOperationException($"'{Object.Path}': MeshRenderer.model names '{model}', which is not a known model kind.");
        }
        if (_keptModel == definition && Reuse(definition)) { }
        else SetModel(definition);
        _keptModel = null;
        Animator = Object.GetComponentInParent<Animator>();
    }

    /// <summary>A kept copy's materials and pose given the definition's look again, as <see cref="SetModel"/> would make them.</summary>
    private bool Reuse(ModelDefinition definition)
    {
        Material[] defaults = definition.DefaultMaterials;
        if (_materials.Length != defaults.Length || colors.Length > _materials.Length) return false;
        bool posed = definition.Poser != null || definition.Parts.Length > 1;
        if (posed != (Pose != null) || (Pose != null && Pose.Model != definition)) return false;
        Model = definition;
        model = definition.Kind;
        Pose?.Reset();
        for (int i = 0; i < _materials.Length; i++)
        {
            _materials[i].LookLike(defaults[i]);
            if (i < colors.Length && colors[i].a > 0f) _materials[i].Color = colors[i];
        }
        return true;
    }

    /// <summary>Shows another model (code-built objects, a changed look); the materials are replaced by its defaults.</summary>
    public void SetModel(ModelDefinition definition)
    {
        Model = definition;
        model = definition.Kind;
        Pose = definition.Poser != null || definition.Parts.Length > 1 ? new ModelPose(definition) : null;
        _materials = new Material[definition.DefaultMaterials.Length];
        for (int i = 0; i < _materials.Length; i++)
        {
            _materials[i] = definition.DefaultMaterials[i].Clone();
            if (i < colors.Length && colors[i].a > 0f) _materials[i].Color = colors[i];
        }
        if (colors.Length > _materials.Length)
        {
            throw new InvalidOperationException($"'{Object.Path}': MeshRenderer.colors gives {colors.Length} colours but model '{definition.Kind}' has {_materials.Length} materials.");
        }
    }

    /// <summary>The first material (what single-material code means by "the material").</summary>
    public Material? Material => _materials.Length > 0 ? _materials[0] : null;

    /// <summary>Poses the model for this frame from its animator; no-op for rigid models.</summary>
    public void UpdatePose(float time)
    {
        if (Pose == null || Model == null) return;
        Pose.Reset();
        Model.Poser?.Pose(Pose, Animator, time);
    }

    /// <summary>A change signature of what baked geometry captured: pose, looks and visibility.</summary>
    internal int BakeSignature()
    {
        int h = Transform.ChangeStamp * 31 + (IsActiveAndEnabled ? 1 : 2);
        for (int i = 0; i < _materials.Length; i++) h = h * 31 + _materials[i].Version;
        return h;
    }
}
