using System.Numerics;
using Raylib_cs;
using Riveteer.Engine;
using EngineCamera = Riveteer.Engine.Camera;
using EngineMaterial = Riveteer.Engine.Material;

namespace Riveteer.Window;

/// <summary>
/// Draws a frame with raylib: the 3D picture into an offscreen target at the quality's render
/// scale with the lit shader (baked static geometry, posed models, blob shadows, then translucent
/// surfaces and sprites), then that picture letterboxed into the window (edge-smoothed when the
/// quality asks), then the overlay painter's UI on top, then pending screenshots.
/// </summary>
/// <remarks>
/// Raylib's world is right-handed: looking along +z, +x points left. The game's x runs right,
/// so everything is drawn mirrored in x (world matrices, camera and light alike).
/// </remarks>
internal sealed unsafe class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);
    /// <summary>The HUD's strips above and below the world's band.</summary>
    private static readonly Color SafeAreaColor = new(28, 33, 53, 255);

    private readonly Runtime _runtime;
    private readonly RaylibScreenshotService? _screenshots;
    private readonly RenderList _list = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly Dictionary<int, Raylib_cs.Mesh> _baked = new();
    private readonly HashSet<int> _liveBatchIds = new();
    private readonly List<int> _deadBatchIds = new();
    private int _bakedRevision = -1;

    private readonly LitShaders _lit = new();
    private readonly MeshDrawCalls _calls = new();
    /// <summary>
    /// The opaque draws are handed to the rasteriser in groups of this many, so a software
    /// rasteriser's threads shade one group while the next is recorded (see <see cref="GlFlush"/>).
    /// </summary>
    private const int DrawsPerFlush = 24;
    private int _callsAtFlush;
    private readonly SmoothEdgesShader _smoothEdgesFiltered;
    private readonly SmoothEdgesShader _smoothEdgesExact;
    private readonly Raylib_cs.Mesh _spriteQuad;
    private readonly Raylib_cs.Mesh _shadowQuad;

    private RenderTexture2D _target;
    private int _targetWidth, _targetHeight;
    /// <summary>The target maps one texel to one window pixel (and so is point-filtered).</summary>
    private bool _targetExact;

    public RaylibFrameRenderer(Runtime runtime, RaylibScreenshotService? screenshots)
    {
        _runtime = runtime;
        _screenshots = screenshots;
        _smoothEdgesFiltered = new SmoothEdgesShader(ShaderSources.SmoothEdgesFragment);
        _smoothEdgesExact = new SmoothEdgesShader(ShaderSources.SmoothEdgesExactFragment);
        _spriteQuad = GpuMeshCache.Upload(GpuMeshCache.UnitQuadFacingCamera().Surfaces[0]);
        _shadowQuad = GpuMeshCache.Upload(GpuMeshCache.UnitQuadOnGround().Surfaces[0]);
    }

    /// <summary>Draw calls issued in the last frame (for the bench and diagnostics).</summary>
    public int LastDrawCalls { get; private set; }

    public void Render(Scene scene)
    {
        QualitySettings? settings = _runtime.TryGetService<QualitySettings>();
        QualityProfile quality = settings?.Current ?? QualitySettings.ProfileOf(QualitySettings.Count - 1);
        ScreenInfo screen = _runtime.Screen;
        _list.Gather(scene, quality);
        EngineCamera? viewCamera = _list.Camera;
        float insetTop = viewCamera?.InsetTop ?? 0f;
        float bandHeight = viewCamera?.ViewHeight ?? ScreenInfo.ReferenceHeight;
        EnsureTarget(screen, quality.RenderScale, bandHeight / ScreenInfo.ReferenceHeight);
        SyncBakedMeshes();
        LastDrawCalls = 0;

        EngineCamera? camera = _list.Camera;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(camera != null ? ToColor(camera.backgroundColor) : Color.Black);
        if (camera != null) DrawWorld(camera, quality, scene.Runtime.Clock.GameTime);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        DrawPicture(screen, quality.Antialiasing, insetTop, bandHeight);
        _runtime.TryGetService<IOverlayPainter>()?.Paint(scene, screen);
        _screenshots?.WritePending();
        Raylib.EndDrawing();
    }

    private void DrawWorld(EngineCamera camera, QualityProfile quality, float time)
    {
        Vec3 eye = camera.DrawnPosition(_runtime.Clock.PhysicsInterpolation);
        Vec3 forward = camera.Transform.Forward;
        Vec3 up = camera.Transform.Up;
        var view = new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(up), camera.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(view);
        // Opaque models are closed and wound counter-clockwise about their normals, so the faces
        // turned away lie behind the near ones: culling them spares their setup and rasterising.
        Rlgl.EnableBackfaceCulling();
        _culledFace = -1;
        SetFrameUniforms(eye, quality, time);
        _calls.Begin();
        _callsAtFlush = 0;

        // Opaque first, nearest first: the depth test then rejects hidden pixels before they are
        // shaded, which is most of a frame's cost on a software rasteriser.
        IReadOnlyList<BakedBatch> batches = _list.Baked.Batches;
        ReadOnlySpan<MeshDraw> draws = _list.Meshes;
        int opaque = 0;
        if (_opaqueOrder.Length < batches.Count + draws.Length) Array.Resize(ref _opaqueOrder, Math.Max(64, 2 * (batches.Count + draws.Length)));
        for (int i = 0; i < batches.Count; i++)
        {
            BakedBatch batch = batches[i];
            if (batch.Material.IsTranslucent || !BoxMayBeVisible(camera, batch.BoundsMin, batch.BoundsMax)) continue;
            _opaqueOrder[opaque++] = new OpaqueDraw(-1 - i, NearestDistanceSquared(eye, batch.BoundsMin, batch.BoundsMax));
        }
        for (int i = 0; i < draws.Length; i++)
        {
            Vector3 at = draws[i].World.Translation;
            _opaqueOrder[opaque++] = new OpaqueDraw(i, (new Vec3(at.X, at.Y, at.Z) - eye).SqrMagnitude);
        }
        _opaqueOrder.AsSpan(0, opaque).Sort();
        for (int k = 0; k < opaque; k++)
        {
            int index = _opaqueOrder[k].Index;
            if (index < 0)
            {
                BakedBatch batch = batches[-1 - index];
                CullFacesTurnedAway(Matrix4x4.Identity);
                DrawSurface(_baked[batch.Id], batch.Material, Matrix4x4.Identity);
            }
            else
            {
                CullFacesTurnedAway(draws[index].World);
                DrawModelPart(in draws[index], translucent: false);
            }
            if (LastDrawCalls - _callsAtFlush >= DrawsPerFlush)
            {
                GlFlush.Now();
                _callsAtFlush = LastDrawCalls;
            }
        }

        // Translucent surfaces show their far side through the near one.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        ReadOnlySpan<ShadowDraw> shadows = _list.Shadows;
        for (int i = 0; i < shadows.Length; i++)
        {
            ShadowDraw s = shadows[i];
            Matrix4x4 m = Matrix4x4.CreateScale(s.Radius * 2f, 1f, s.Radius * 1.2f) * Matrix4x4.CreateTranslation(s.Center);
            DrawFlat(_shadowQuad, new Rgba(0.05f, 0.05f, 0.1f, 0.6f * s.Strength), TexturePattern.SoftDisc, m);
        }
        for (int i = 0; i < batches.Count; i++)
        {
            BakedBatch batch = batches[i];
            if (batch.Material.IsTranslucent && BoxMayBeVisible(camera, batch.BoundsMin, batch.BoundsMax)) DrawSurface(_baked[batch.Id], batch.Material, Matrix4x4.Identity);
        }
        for (int i = 0; i < draws.Length; i++) DrawModelPart(in draws[i], translucent: true);
        ReadOnlySpan<SpriteDraw> sprites = _list.Sprites;
        Quat facing = camera.Transform.Rotation;
        for (int i = 0; i < sprites.Length; i++)
        {
            SpriteRenderer r = sprites[i].Renderer;
            Matrix4x4 m = Matrix4x4.CreateScale(r.width, r.height, 1f) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(sprites[i].Center);
            Rgba core = Rgba.Lerp(r.color, new Rgba(1f, 0.95f, 0.6f, r.color.a), 0.85f);
            DrawFlat(_spriteQuad, r.color, r.pattern, m, core);
        }
        _calls.End();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK.
    private const int CullFront = 0, CullBack = 1;
    private int _culledFace = -1;

    /// <summary>
    /// The world is drawn mirrored in x, which turns every winding over: what raylib counts as the
    /// front is the side turned away. A world matrix that mirrors as well turns it back.
    /// </summary>
    private void CullFacesTurnedAway(Matrix4x4 world)
    {
        int face = world.GetDeterminant() < 0f ? CullBack : CullFront;
        if (face == _culledFace) return;
        Rlgl.SetCullFace(face);
        _culledFace = face;
    }

    /// <summary>An opaque draw in the frame's order: a baked batch (negative index) or a model part.</summary>
    private readonly record struct OpaqueDraw(int Index, float DistanceSquared) : IComparable<OpaqueDraw>
    {
        public int CompareTo(OpaqueDraw other)
        {
            int byDistance = DistanceSquared.CompareTo(other.DistanceSquared);
            return byDistance != 0 ? byDistance : Index.CompareTo(other.Index);
        }
    }

    private OpaqueDraw[] _opaqueOrder = new OpaqueDraw[64];

    private static float NearestDistanceSquared(Vec3 eye, Vec3 min, Vec3 max)
    {
        Vec3 nearest = new(Math.Clamp(eye.x, min.x, max.x), Math.Clamp(eye.y, min.y, max.y), Math.Clamp(eye.z, min.z, max.z));
        return (nearest - eye).SqrMagnitude;
    }

    private void DrawModelPart(in MeshDraw draw, bool translucent)
    {
        MeshRenderer renderer = draw.Renderer;
        EngineMaterial[] materials = renderer.Materials;
        MeshSurface[] surfaces = renderer.Model!.Parts[draw.Part].Mesh.Surfaces;
        for (int s = 0; s < surfaces.Length; s++)
        {
            EngineMaterial material = materials[surfaces[s].MaterialSlot];
            if (material.IsTranslucent != translucent) continue;
            DrawSurface(_meshes.Get(surfaces[s]), material, draw.World);
        }
    }

    private void DrawSurface(Raylib_cs.Mesh mesh, EngineMaterial material, Matrix4x4 world) =>
        Draw(mesh, material.Color, material.SecondColor, material.Pattern, material.TextureOffset, world);

    private void DrawFlat(Raylib_cs.Mesh mesh, Rgba color, TexturePattern pattern, Matrix4x4 world, Rgba? second = null) =>
        Draw(mesh, color, second ?? color, pattern, Vector2.Zero, world);

    /// <summary>One draw call with the pattern's program; its per-surface uniforms are sent only when they change.</summary>
    private void Draw(Raylib_cs.Mesh mesh, Rgba color, Rgba second, TexturePattern pattern, Vector2 offset, Matrix4x4 world)
    {
        _calls.Draw(_lit.For(pattern, second, offset), mesh, ToColor(color), Matrix4x4.Transpose(world * MirrorX));
        LastDrawCalls++;
    }

    private void SetFrameUniforms(Vec3 eye, QualityProfile quality, float time)
    {
        Light? light = _list.Light;
        Vector3 dir = Vector3.Normalize(light != null ? Mirror(light.Direction) : Mirror(new Vec3(0.5f, -0.8f, 0.4f)));
        Rgba lc = light?.color ?? Rgba.White;
        float li = light?.intensity ?? 1f;
        Vector3 lightColor = new(lc.r * li, lc.g * li, lc.b * li);
        Rgba ac = light?.ambientColor ?? new Rgba(0.6f, 0.65f, 0.75f);
        float ai = light?.ambientIntensity ?? 0.55f;
        Vector3 ambient = new(ac.r * ai, ac.g * ai, ac.b * ai);
        Vector3 viewPos = Mirror(eye);
        float rim = quality.RimLight ? 0.35f : 0f;
        _lit.SetFrame(dir, lightColor, ambient, viewPos, rim, time);
    }

    /// <summary>The world's picture into its band of the letterboxed picture; the HUD's strips around it stay dark.</summary>
    private void DrawPicture(ScreenInfo screen, bool smoothEdges, float insetTop, float bandHeight)
    {
        var dest = new Rectangle(screen.ViewportX, screen.ViewportY + insetTop * screen.Scale, screen.ViewportWidth, bandHeight * screen.Scale);
        // Only the strips are painted: the picture covers the rest, and on a software rasteriser
        // every pixel painted twice costs as much as the picture itself.
        float top = dest.Y - screen.ViewportY;
        float bottom = screen.ViewportY + screen.ViewportHeight - (dest.Y + dest.Height);
        if (top > 0f) Raylib.DrawRectangleRec(new Rectangle(screen.ViewportX, screen.ViewportY, screen.ViewportWidth, top), SafeAreaColor);
        if (bottom > 0f) Raylib.DrawRectangleRec(new Rectangle(screen.ViewportX, dest.Y + dest.Height, screen.ViewportWidth, bottom), SafeAreaColor);

        var source = new Rectangle(0, 0, _targetWidth, -_targetHeight);
        // At full scale the picture maps one texel to one pixel: exact fetches, no filtering.
        bool exact = _targetWidth == (int)MathF.Round(dest.Width) && _targetHeight == (int)MathF.Round(dest.Height);
        SmoothEdgesShader? smoothing = smoothEdges ? (exact ? _smoothEdgesExact : _smoothEdgesFiltered) : null;
        if (exact != _targetExact)
        {
            Raylib.SetTextureFilter(_target.Texture, exact ? TextureFilter.Point : TextureFilter.Bilinear);
            _targetExact = exact;
        }
        smoothing?.Begin(_targetWidth, _targetHeight);
        // The picture is opaque: blending it would only read back the cleared window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        smoothing?.End();
    }

    private void EnsureTarget(ScreenInfo screen, float renderScale, float bandShare)
    {
        int width = Math.Max(16, (int)(screen.ViewportWidth * renderScale));
        int height = Math.Max(9, (int)(screen.ViewportHeight * bandShare * renderScale));
        if (width == _targetWidth && height == _targetHeight) return;
        if (_targetWidth > 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetExact = false;
        _targetWidth = width;
        _targetHeight = height;
    }

    /// <summary>Uploads new baked batches and frees replaced ones, only when the bake changed.</summary>
    private void SyncBakedMeshes()
    {
        StaticGeometryBaker baker = _list.Baked;
        if (baker.Revision == _bakedRevision) return;
        _bakedRevision = baker.Revision;
        _liveBatchIds.Clear();
        foreach (BakedBatch batch in baker.Batches)
        {
            _liveBatchIds.Add(batch.Id);
            if (!_baked.ContainsKey(batch.Id)) _baked[batch.Id] = GpuMeshCache.Upload(batch.Mesh.Surfaces[0]);
        }
        foreach (int id in _baked.Keys)
        {
            if (!_liveBatchIds.Contains(id)) _deadBatchIds.Add(id);
        }
        foreach (int id in _deadBatchIds)
        {
            Raylib.UnloadMesh(_baked[id]);
            _baked.Remove(id);
        }
        _deadBatchIds.Clear();
    }

    private static bool BoxMayBeVisible(EngineCamera camera, Vec3 min, Vec3 max) =>
        camera.SphereMayBeVisible((min + max) * 0.5f, (max - min).Magnitude * 0.5f);

    private static Vector3 Mirror(Vec3 v) => new(-v.x, v.y, v.z);

    private static Color ToColor(Rgba c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh mesh in _baked.Values) Raylib.UnloadMesh(mesh);
        _baked.Clear();
        _meshes.Dispose();
        Raylib.UnloadMesh(_spriteQuad);
        Raylib.UnloadMesh(_shadowQuad);
        if (_targetWidth > 0) Raylib.UnloadRenderTexture(_target);
        _lit.Dispose();
        _smoothEdgesFiltered.Dispose();
        _smoothEdgesExact.Dispose();
    }
}
