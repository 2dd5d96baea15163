/*
 * Gives the rendering tests a ready scene to draw without a window. A test places objects with
 * AddModel, runs Frame, and then reads counts and draw lists from Renderer. Disposing the fixture
 * disposes its runtime.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Rendering;

/// <summary>A run with a headless renderer, a tiny model library and a camera at (0, 0, −10) looking along +z.</summary>
internal sealed class RenderFixture : IDisposable
{
    public const string Cube = "Cube";
    public const string TwoTone = "TwoTone";

    public RenderFixture(int quality = 2)
    {
        Runtime = new Runtime();
        Library = new ModelLibrary();
        Library.Register(Cube, () => Model(Cube, 1));
        Library.Register(TwoTone, () => Model(TwoTone, 2));
        // Set before any model is added, because a MeshRenderer looks up its kind when its object
        // joins the scene.
        Runtime.SetService(Library);
        Runtime.SetService(new QualitySettings(quality));
        // Renderer is already built here, since property initialisers run before the constructor's
        // body.
        Runtime.Renderer = Renderer;
        Scene = Runtime.Scene;
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vec3(0, 0, -10);
        Camera = camera.AddComponent<Camera>();
        Scene.Add(camera);
    }

    public Runtime Runtime { get; }
    public ModelLibrary Library { get; }
    public Scene Scene { get; }
    public Camera Camera { get; }
    public HeadlessRenderer Renderer { get; } = new();

    /// <summary>A unit cube whose slot i is the i-th face pair.</summary>
    private static ModelDefinition Model(string kind, int slots)
    {
        var b = new MeshBuilder();
        var n = new Vec3(0, 0, -1);
        for (int s = 0; s < slots; s++)
        {
            // Each slot is a single quad of four vertices facing −z, slot 0 at z = −0.5 and slot 1
            // at z = 0.5. The vertex counts expected in RenderListTests rest on this.
            float z = -0.5f + s;
            b.Slot(s).AddQuad(new Vec3(-0.5f, -0.5f, z), new Vec3(0.5f, -0.5f, z), new Vec3(0.5f, 0.5f, z), new Vec3(-0.5f, 0.5f, z), n);
        }
        var materials = new Material[slots];
        // The colour depends only on the slot: (0, 0.5, 0.5) for slot 0 and (0.2, 0.5, 0.5) for
        // slot 1. Cube and TwoTone therefore look the same in slot 0, which lets the baker merge
        // them.
        for (int s = 0; s < slots; s++) materials[s] = new Material(new Rgba(0.2f * s, 0.5f, 0.5f));
        return new ModelDefinition(kind, new[] { new ModelPart("Body", b.Build(kind), Vec3.Zero) }, materials);
    }

    public MeshRenderer AddModel(string kind, Vec3 position, bool isStatic = false, int minimumQuality = 0, float shadowRadius = 0f)
    {
        var obj = new SceneObject(kind);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.model = kind;
        renderer.isStatic = isStatic;
        renderer.minimumQuality = minimumQuality;
        renderer.shadowRadius = shadowRadius;
        // Comes after the fields are filled in, because an unknown or unset model would be refused
        // on joining.
        Scene.Add(obj);
        return renderer;
    }

    /// <summary>
    /// A fixed step keeps results independent of the machine's speed; 30 calls make half a second.
    /// </summary>
    public void Frame() => Runtime.RunFrame(1f / 60f);

    public void Dispose() => Runtime.Dispose();
}
