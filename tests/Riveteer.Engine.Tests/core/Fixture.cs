/*
 * Gives the core tests a runtime to step by hand and a component that records its hooks. The
 * constructor loads the "fixture" scene at once, so objects a test captures inside its build
 * callback are set when the constructor returns. Frames then advances the runtime at a fixed
 * delta, and Dispose ends it.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

/// <summary>A runtime with one code-built scene, stepped at a steady 60 frames per second.</summary>
internal sealed class Fixture : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>
    /// The test's scene has build index 0 and the empty "other" has index 1, which gives scene-load
    /// tests a place to go.
    /// </summary>
    public Fixture(Action<List<SceneObject>> build, ulong seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Scenes = new CodeSceneSource().Add("fixture", build).Add("other", _ => { }),
            Builds = new BuildList(new[] { "fixture", "other" }),
        });
        Runtime.LoadSceneNow("fixture");
    }

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scene;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(FrameDelta);
    }

    public void Dispose() => Runtime.Dispose();

    public static SceneObject Object<T>(string name, out T component, bool enabled = true) where T : Component, new()
    {
        var obj = new SceneObject(name);
        component = obj.AddComponent<T>();
        // Set before the object joins a scene, so a component can start disabled and miss its
        // activation.
        component.Enabled = enabled;
        return obj;
    }
}

/// <summary>Writes every hook it receives into a shared log, as "name:Hook".</summary>
internal class HookLogger : Component
{
    /// <summary>
    /// To share a log, replace this list inside the build callback: OnCreated writes to it as soon
    /// as the scene loads.
    /// </summary>
    public List<string> log = new();
    public string label = "";

    protected void Write(string hook) => log.Add($"{label}:{hook}");

    public override void OnCreated() => Write(nameof(OnCreated));
    public override void OnActivated() => Write(nameof(OnActivated));
    public override void OnDeactivated() => Write(nameof(OnDeactivated));
    public override void OnFirstFrame() => Write(nameof(OnFirstFrame));
    public override void OnFrame() => Write(nameof(OnFrame));
    public override void OnPhysicsStep() => Write(nameof(OnPhysicsStep));
    public override void OnQuit() => Write(nameof(OnQuit));
    public override void OnDestroyed() => Write(nameof(OnDestroyed));
    public override void OnFocusChanged(bool hasFocus) => Write($"{nameof(OnFocusChanged)}({hasFocus})");
}
