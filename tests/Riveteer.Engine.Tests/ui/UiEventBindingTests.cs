/*
 * Checks how a UiEventBinding turns a target object, a component name and a method name into a
 * call when a button fires. Setup wires a button to a CallRecorder, which writes down each call as
 * text for the tests to compare. Bindings are attached before Start, because the first frame is
 * where a broken one is reported. The last two tests copy bound buttons and check which target the
 * copy calls.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiEventBindingTests
{
    /// <summary>
    /// Returns before the first frame has run, so that a test can expect Start itself to throw. The
    /// caller must start the scene and dispose it. The recorder sits on its own "Menu" object
    /// outside the canvas, which shows that a binding can reach across the scene.
    /// </summary>
    private static (UiTestScene Ui, UiButton Button, CallRecorder Recorder) Setup(Action<UiEventBinding> configure, string component = nameof(CallRecorder))
    {
        var ui = new UiTestScene();
        var target = new SceneObject("Menu");
        CallRecorder recorder = target.AddComponent<CallRecorder>();
        ui.Runtime.Scene.Add(target);
        UiButton button = ui.Button("Button", 100f, 100f);
        var binding = new UiEventBinding(target, component, "");
        configure(binding);
        button.onClick = [binding];
        return (ui, button, recorder);
    }

    /// <summary>
    /// Every case fills all four argument fields, so the parameter type of the bound method alone
    /// decides which one arrives: TakeInt gets 3 and TakeString gets "FirstLevel", while Hit takes
    /// none.
    /// </summary>
    [Theory]
    [InlineData("Hit", "Hit")]
    [InlineData("TakeInt", "int 3")]
    [InlineData("TakeFloat", "float 0.5")]
    [InlineData("TakeString", "string FirstLevel")]
    [InlineData("TakeBool", "bool True")]
    public void Click_CallsTheBoundOperationWithItsArgument(string method, string expected)
    {
        (UiTestScene ui, UiButton _, CallRecorder recorder) = Setup(b =>
        {
            b.method = method;
            b.intArgument = 3;
            b.floatArgument = 0.5f;
            b.stringArgument = "FirstLevel";
            b.boolArgument = true;
        });
        using (ui)
        {
            ui.Start();
            // The button covers x 100 to 200 and y 100 to 150, so this point hits it. The second
            // click proves that the binding can be used again.
            ui.ClickAt(150f, 120f);
            ui.ClickAt(150f, 120f);
            Assert.Equal([expected, expected], recorder.Calls);
        }
    }

    /// <summary>
    /// The name "SceneObject" addresses the target object itself instead of one of its components.
    /// The panel is switched off before the first frame, so the binding must also resolve and run
    /// against an inactive target.
    /// </summary>
    [Fact]
    public void Binding_ToTheObjectItself_CallsSetActive()
    {
        using var ui = new UiTestScene();
        SceneObject panel = ui.Element("OptionsPanel", 400f, 200f, 300f, 300f);
        UiButton open = ui.Button("OpenOptions", 0f, 0f);
        open.onClick = [new UiEventBinding(panel, "SceneObject", "SetActive") { boolArgument = true }];
        panel.SetActive(false);
        ui.Start();
        ui.ClickAt(10f, 10f);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one link in the lookup. Overloaded exists both without a parameter and with
    /// an int, so the choice is ambiguous. TakeVector does exist, but its Vec3 parameter is not one
    /// a binding can supply, so it is reported in the same way as a missing method.
    /// </summary>
    [Theory]
    [InlineData(nameof(CallRecorder), "Missing", "names method 'Missing'")]
    [InlineData(nameof(CallRecorder), "Overloaded", "more than one usable overload")]
    [InlineData(nameof(CallRecorder), "TakeVector", "names method 'TakeVector'")]
    [InlineData("GameMenu", "Hit", "names component 'GameMenu', which 'Menu' does not have")]
    public void BrokenBinding_FailsAtTheFirstFrame_NamingControlObjectAndEvent(string component, string method, string problem)
    {
        (UiTestScene ui, UiButton _, CallRecorder _) = Setup(b => b.method = method, component);
        using (ui)
        {
            // No click is made: the error must come from the first frame, so that a bad binding
            // shows up even if nobody uses the control.
            var error = Assert.Throws<InvalidOperationException>(() => ui.Start());
            Assert.Contains("'onClick' of UiButton on 'Canvas/Button'", error.Message);
            Assert.Contains(problem, error.Message);
        }
    }

    /// <summary>
    /// Uses onPress instead of onClick, so the message must name the event list that really holds
    /// the binding.
    /// </summary>
    [Fact]
    public void BrokenBinding_WithoutTarget_SaysSo()
    {
        using var ui = new UiTestScene();
        UiButton button = ui.Button("Button", 0f, 0f);
        button.onPress = [new UiEventBinding { method = "Hit" }];
        var error = Assert.Throws<InvalidOperationException>(() => ui.Start());
        Assert.Contains("'onPress' of UiButton on 'Canvas/Button' has no target object", error.Message);
    }

    /// <summary>
    /// The target lies outside the copied tree. The copy gets a binding object of its own, yet that
    /// binding still calls the one shared recorder.
    /// </summary>
    [Fact]
    public void CopiedButton_OwnsItsBindings()
    {
        (UiTestScene ui, UiButton button, CallRecorder recorder) = Setup(b => b.method = "Hit");
        using (ui)
        {
            ui.Start();
            SceneObject copy = ui.Runtime.Scene.Instantiate(button.Object, new Vec3(0f, 0f, 0f), Quat.Identity, ui.CanvasObject.Transform);
            UiButton copied = copy.GetComponent<UiButton>()!;
            Assert.NotSame(button.onClick[0], copied.onClick[0]);
            copied.Click();
            Assert.Equal(["Hit"], recorder.Calls);
        }
    }
    /// <summary>
    /// Here the target is the root of the copied tree, so the copied binding must point at the
    /// copied panel. If it kept the old target, the call would land in the original recorder, which
    /// has to stay empty.
    /// </summary>
    [Fact]
    public void CopiedTree_CallsItsOwnCopy_WhenButtonIsBoundInsideTheTree()
    {
        var ui = new UiTestScene();
        using (ui)
        {
            var panel = new SceneObject("Panel");
            CallRecorder original = panel.AddComponent<CallRecorder>();
            var buttonObject = new SceneObject("Button");
            buttonObject.Transform.SetParent(panel.Transform, keepWorldPose: false);
            buttonObject.AddComponent<UiRect>();
            buttonObject.AddComponent<UiButton>().onClick = [new UiEventBinding(panel, nameof(CallRecorder), "Hit")];

            SceneObject copy = ui.Runtime.Scene.Instantiate(panel, Vec3.Zero, Quat.Identity, ui.CanvasObject.Transform);
            ui.Start();
            copy.Transform.GetChild(0).Object.GetComponent<UiButton>()!.Click();

            Assert.Equal(["Hit"], copy.GetComponent<CallRecorder>()!.Calls);
            Assert.Empty(original.Calls);
        }
    }
}
