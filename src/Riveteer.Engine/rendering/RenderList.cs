using System.Numerics;

namespace Riveteer.Engine;

/// <summary>One model part to draw: its renderer and its world matrix (row vectors, System.Numerics order).</summary>
public struct MeshDraw
{
    public MeshRenderer Renderer;
    public int Part;
    public Matrix4x4 World;
}

/// <summary>One sprite quad to draw, at its centre in world units.</summary>
public struct SpriteDraw
{
    public SpriteRenderer Renderer;
    public Vec3 Center;
    public float Depth;
}

/// <summary>A soft shadow spot on the ground below a character.</summary>
public struct ShadowDraw
{
    public Vec3 Center;
    public float Radius;
    /// <summary>0..1, fainter as the caster rises above the ground.</summary>
    public float Strength;
}

/// <summary>
/// What one frame shows, gathered from the scene by every backend alike: the main camera and
/// light, the posed models in view, the static models (baked by the backend), sprites and
/// shadows. Buffers are reused from frame to frame, so steady frames allocate nothing.
/// </summary>
public sealed class RenderList
{
    private MeshDraw[] _meshes = new MeshDraw[256];
    private SpriteDraw[] _sprites = new SpriteDraw[32];
    private ShadowDraw[] _shadows = new ShadowDraw[16];
    private readonly List<MeshRenderer> _statics = new();
    private readonly List<MeshRenderer> _casters = new();
    private readonly StaticGeometryBaker _baker = new();

    public Camera? Camera { get; private set; }
    public Light? Light { get; private set; }
    public QualityProfile Quality { get; private set; }

    public int MeshCount { get; private set; }
    public int SpriteCount { get; private set; }
    public int ShadowCount { get; private set; }
    public ReadOnlySpan<MeshDraw> Meshes => _meshes.AsSpan(0, MeshCount);
    public ReadOnlySpan<SpriteDraw> Sprites => _sprites.AsSpan(0, SpriteCount);
    public ReadOnlySpan<ShadowDraw> Shadows => _shadows.AsSpan(0, ShadowCount);

    /// <summary>Static models merged per material and area; rebuilt only where something changed.</summary>
    public StaticGeometryBaker Baked => _baker;

    /// <summary>Renderers in view this frame, baked or not (what a player could see).</summary>
    public int VisibleMeshRendererCount { get; private set; }

    public void Gather(Scene scene, QualityProfile quality)
    {
        Quality = quality;
        Camera = Camera.FindMain(scene);
        Light = Light.FindMain(scene);
        MeshCount = 0;
        SpriteCount = 0;
        ShadowCount = 0;
        VisibleMeshRendererCount = 0;
        _statics.Clear();
        _casters.Clear();
        float time = scene.Runtime.Clock.GameTime;

        IReadOnlyList<Component> components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is MeshRenderer mesh)
            {
                if (mesh.Model == null) continue;
                if (mesh.IsBakeable)
                {
                    // Baked geometry hides it when disabled; it still has to be listed so the bake notices.
                    _statics.Add(mesh);
                    if (mesh.IsActiveAndEnabled && mesh.minimumQuality <= quality.BackgroundDetail && InView(mesh, mesh.Transform.Position)) VisibleMeshRendererCount++;
                    continue;
                }
                if (!mesh.IsActiveAndEnabled || mesh.minimumQuality > quality.BackgroundDetail) continue;
                AddMesh(scene, mesh, time);
            }
            else if (c is SpriteRenderer sprite && sprite.IsActiveAndEnabled)
            {
                Vec3 center = RenderPoseSource.Position(scene, sprite.Transform) + sprite.offset;
                float radius = 0.5f * MathF.Max(sprite.width, sprite.height);
                if (Camera != null && !Camera.SphereMayBeVisible(center, radius)) continue;
                if (SpriteCount == _sprites.Length) Array.Resize(ref _sprites, SpriteCount * 2);
                _sprites[SpriteCount++] = new SpriteDraw
                {
                    Renderer = sprite,
                    Center = center,
                    Depth = Camera != null ? Camera.WorldToView(center).z : 0f,
                };
            }
        }
        _baker.Update(_statics, quality.BackgroundDetail);
        if (quality.BlobShadows) PlaceShadows();
    }

    private void AddMesh(Scene scene, MeshRenderer mesh, float time)
    {
        ModelDefinition model = mesh.Model!;
        Vec3 position = RenderPoseSource.Position(scene, mesh.Transform);
        if (!InView(mesh, position)) return;
        VisibleMeshRendererCount++;
        if (mesh.shadowRadius > 0f) _casters.Add(mesh);

        Matrix4x4 world = Matrix4x4.CreateScale(mesh.Transform.LossyScale)
            * Matrix4x4.CreateFromQuaternion(mesh.DrawnRotation)
            * Matrix4x4.CreateTranslation(position);
        ModelPose? pose = mesh.Pose;
        if (pose == null)
        {
            Append(mesh, 0, world);
            return;
        }
        mesh.UpdatePose(time);
        ReadOnlySpan<Matrix4x4> parts = pose.ComputePartMatrices();
        for (int p = 0; p < parts.Length; p++) Append(mesh, p, parts[p] * world);
    }

    private void Append(MeshRenderer renderer, int part, Matrix4x4 world)
    {
        if (MeshCount == _meshes.Length) Array.Resize(ref _meshes, MeshCount * 2);
        _meshes[MeshCount++] = new MeshDraw { Renderer = renderer, Part = part, World = world };
    }

    private bool InView(MeshRenderer mesh, Vec3 position)
    {
        if (Camera == null) return true;
        ModelDefinition model = mesh.Model!;
        Vec3 scale = mesh.Transform.LossyScale;
        float maxScale = MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        Vec3 localCenter = (model.BoundsMin + model.BoundsMax) * 0.5f;
        float radius = (model.BoundsMax - model.BoundsMin).Magnitude * 0.5f * maxScale;
        // Posed parts swing a little outside the rest bounds.
        if (mesh.Pose != null) radius *= 1.3f;
        Vec3 center = position + mesh.DrawnRotation * Vec3.Scale(scale, localCenter);
        return Camera.SphereMayBeVisible(center, radius);
    }

    /// <summary>Drops each caster's shadow onto the highest baked top below its feet.</summary>
    private void PlaceShadows()
    {
        const float fadeHeight = 4f;
        for (int i = 0; i < _casters.Count; i++)
        {
            MeshRenderer caster = _casters[i];
            Vec3 feet = caster.Transform.Position;
            if (!_baker.TryFindGroundBelow(feet, caster.shadowRadius * 0.5f, out float groundY)) continue;
            float height = feet.y - groundY;
            if (height < -0.3f || height > fadeHeight) continue;
            if (ShadowCount == _shadows.Length) Array.Resize(ref _shadows, ShadowCount * 2);
            float strength = 1f - Math.Clamp(height / fadeHeight, 0f, 1f);
            _shadows[ShadowCount++] = new ShadowDraw
            {
                Center = new Vec3(feet.x, groundY + 0.02f, feet.z),
                Radius = caster.shadowRadius * (0.7f + 0.3f * strength),
                Strength = strength,
            };
        }
    }
}
