using System.Numerics;

namespace Riveteer.Engine;

/// <summary>A rigid piece of a model that a poser can turn and move about its pivot (an arm, a rotor).</summary>
public sealed class ModelPart
{
    public ModelPart(string name, Mesh mesh, Vec3 pivot, int parent = -1)
    {
        Name = name;
        Mesh = mesh;
        Pivot = pivot;
        Parent = parent;
    }

    public string Name { get; }
    public Mesh Mesh { get; }
    /// <summary>The point in model space the part turns about.</summary>
    public Vec3 Pivot { get; }
    /// <summary>The index of the part it hangs from, or −1 for the model's root.</summary>
    public int Parent { get; }
}

/// <summary>Poses a model from its object's animation parameters each drawn frame.</summary>
public interface IModelPoser
{
    /// <param name="pose">starts at the rest pose each call</param>
    /// <param name="animator">the object's state machine, or null when it has none</param>
    /// <param name="time">game time in seconds, for cycles such as walking</param>
    void Pose(ModelPose pose, Animator? animator, float time);
}

/// <summary>A model kind: its parts, its default materials and an optional poser.</summary>
public sealed class ModelDefinition
{
    public ModelDefinition(string kind, IReadOnlyList<ModelPart> parts, IReadOnlyList<Material> defaultMaterials, IModelPoser? poser = null)
    {
        if (parts.Count == 0) throw new ArgumentException($"Model '{kind}' has no parts.");
        Kind = kind;
        Parts = parts.ToArray();
        DefaultMaterials = defaultMaterials.ToArray();
        Poser = poser;
        for (int i = 0; i < Parts.Length; i++)
        {
            ModelPart p = Parts[i];
            if (p.Parent >= i) throw new ArgumentException($"Model '{kind}': part '{p.Name}' must come after its parent.");
            int slots = p.Mesh.MaterialSlotCount;
            if (slots > DefaultMaterials.Length)
            {
                throw new ArgumentException($"Model '{kind}': part '{p.Name}' uses material slot {slots - 1} but only {DefaultMaterials.Length} materials are given.");
            }
        }
        Vec3 min = Parts[0].Mesh.BoundsMin, max = Parts[0].Mesh.BoundsMax;
        foreach (ModelPart p in Parts)
        {
            min = Vec3.Min(min, p.Mesh.BoundsMin);
            max = Vec3.Max(max, p.Mesh.BoundsMax);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Kind { get; }
    public ModelPart[] Parts { get; }
    public Material[] DefaultMaterials { get; }
    public IModelPoser? Poser { get; }
    public Vec3 BoundsMin { get; }
    public Vec3 BoundsMax { get; }

    /// <summary>A model without a poser and with one part never changes shape (it can be baked).</summary>
    public bool IsRigid => Poser == null && Parts.Length == 1;

    public int PartIndex(string name)
    {
        for (int i = 0; i < Parts.Length; i++)
        {
            if (Parts[i].Name == name) return i;
        }
        throw new ArgumentException($"Model '{Kind}' has no part named '{name}'.");
    }
}

/// <summary>The per-part turns and offsets of one drawn model, reused every frame.</summary>
public sealed class ModelPose
{
    private readonly ModelDefinition _model;
    private readonly Quat[] _rotations;
    private readonly Vec3[] _offsets;
    private readonly Vec3[] _scales;
    private readonly Matrix4x4[] _partMatrices;

    public ModelPose(ModelDefinition model)
    {
        _model = model;
        int n = model.Parts.Length;
        _rotations = new Quat[n];
        _offsets = new Vec3[n];
        _scales = new Vec3[n];
        _partMatrices = new Matrix4x4[n];
        Reset();
    }

    public ModelDefinition Model => _model;
    public int PartCount => _rotations.Length;

    /// <summary>A whole-model offset and turn (a bob while walking, a fall at game over) applied under the parts.</summary>
    public Vec3 RootOffset { get; set; }
    public Quat RootRotation { get; set; } = Quat.Identity;

    public void Reset()
    {
        for (int i = 0; i < _rotations.Length; i++)
        {
            _rotations[i] = Quat.Identity;
            _offsets[i] = Vec3.Zero;
            _scales[i] = Vec3.One;
        }
        RootOffset = Vec3.Zero;
        RootRotation = Quat.Identity;
    }

    public void SetRotation(int part, Quat rotation) => _rotations[part] = rotation;
    public void SetOffset(int part, Vec3 offset) => _offsets[part] = offset;
    public void SetScale(int part, Vec3 scale) => _scales[part] = scale;
    public Quat GetRotation(int part) => _rotations[part];
    public Vec3 GetOffset(int part) => _offsets[part];

    /// <summary>Model-space matrices of every part (row vectors, System.Numerics order), parents first.</summary>
    public ReadOnlySpan<Matrix4x4> ComputePartMatrices()
    {
        Matrix4x4 root = Matrix4x4.CreateFromQuaternion(RootRotation) * Matrix4x4.CreateTranslation(RootOffset);
        for (int i = 0; i < _partMatrices.Length; i++)
        {
            ModelPart part = _model.Parts[i];
            Vector3 pivot = part.Pivot;
            Matrix4x4 local = Matrix4x4.CreateTranslation(-pivot)
                * Matrix4x4.CreateScale(_scales[i])
                * Matrix4x4.CreateFromQuaternion(_rotations[i])
                * Matrix4x4.CreateTranslation(pivot + (Vector3)_offsets[i]);
            _partMatrices[i] = local * (part.Parent < 0 ? root : _partMatrices[part.Parent]);
        }
        return _partMatrices;
    }
}
