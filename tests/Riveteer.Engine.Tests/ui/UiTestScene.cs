using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

/// <summary>A run with one canvas, a window of a chosen size and helpers to point, click and press keys in reference units.</summary>
public sealed class UiTestScene : IDisposable
{
    private const float Frame = 1f / 60f;

    public UiTestScene(int windowWidth = 1280, int windowHeight = 720)
    {
        Runtime = new Runtime();
        Runtime.Screen.SetWindowSize(windowWidth, windowHeight);
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<UiCanvas>();
    }

    public Runtime Runtime { get; }
    public SceneObject CanvasObject { get; }
    public UiCanvas Canvas { get; }
    public InputState Input => Runtime.Input;

    /// <summary>Puts the canvas tree in the scene and runs the first frame.</summary>
    public UiTestScene Start()
    {
        Runtime.Scene.Add(CanvasObject);
        Step();
        return this;
    }

    public void Step() => Runtime.RunFrame(Frame);

    /// <summary>Moves the pointer to a reference point, as the window would report it in pixels.</summary>
    public void Pointer(float referenceX, float referenceY, bool held)
    {
        ScreenInfo s = Runtime.Screen;
        Input.SetPointer(s.ViewportX + referenceX * s.Scale, s.ViewportY + referenceY * s.Scale, held);
    }

    public void PressAt(float x, float y) { Pointer(x, y, true); Step(); }
    public void ReleaseAt(float x, float y) { Pointer(x, y, false); Step(); }
    public void ClickAt(float x, float y) { PressAt(x, y); ReleaseAt(x, y); }
    public void MoveTo(float x, float y) { Pointer(x, y, false); Step(); }

    public void Key(string axis, float value)
    {
        Input.SetAxisRaw(axis, value);
        Step();
        Input.SetAxisRaw(axis, 0f);
        Step();
    }

    public void Submit()
    {
        Input.SetButtonRaw(InputState.Submit, true);
        Step();
        Input.SetButtonRaw(InputState.Submit, false);
        Step();
    }

    /// <summary>A fixed-size element at a reference box (top-left origin, y down) directly under the canvas.</summary>
    public SceneObject Element(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        SceneObject obj = UiDemoFixture.Element(name, parent ?? CanvasObject, 0f, 1f, x, -y, width, height, pivotX: 0f, pivotY: 1f);
        return obj;
    }

    public UiButton Button(string name, float x, float y, float width = 100f, float height = 50f, SceneObject? parent = null) =>
        Element(name, x, y, width, height, parent).AddComponent<UiButton>();

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Takes the calls UI events make, in order, as text.</summary>
public sealed class CallRecorder : Component
{
    [NotSceneData]
    public List<string> Calls { get; } = new();

    public void Hit() => Calls.Add("Hit");
    public void TakeInt(int value) => Calls.Add($"int {value}");
    public void TakeFloat(float value) => Calls.Add(FormattableString.Invariant($"float {value}"));
    public void TakeString(string value) => Calls.Add($"string {value}");
    public void TakeBool(bool value) => Calls.Add($"bool {value}");
    public void Overloaded() { }
    public void Overloaded(int _) { }
    public void TakeVector(Vec3 _) { }
}
