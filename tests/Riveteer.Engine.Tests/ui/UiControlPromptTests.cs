/*
 * Tests the on-screen hints that name the control for an action. Format is checked alone as a text
 * function that replaces {Action} names by the control on a given device. The second test then
 * runs a UiControlPrompt in a scene, where it writes the text of the UiLabel on the same object
 * and has to follow changes of device and keys.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiControlPromptTests
{
    [Theory]
    [InlineData(InputDevice.Keyboard, "Tap {Jump} to hop, {Pause} to stop", "Tap Space to hop, Esc to stop")]
    [InlineData(InputDevice.Gamepad, "Tap {Jump} to hop, {Pause} to stop", "Tap A to hop, Start to stop")]
    [InlineData(InputDevice.Keyboard, "{Left}/{Right} and {Throw}", "A/D and K")]
    [InlineData(InputDevice.Gamepad, "{Left}/{Right} and {Throw}", "D-pad left/D-pad right and X")]
    [InlineData(InputDevice.Keyboard, "{Fire} {Jump", "{Fire} {Jump")] // unknown or unclosed names stay as written
    public void Format_NamesTheControlOfTheDevice(InputDevice device, string template, string expected)
    {
        // New bindings hold the default controls, which the expected texts spell out.
        Assert.Equal(expected, UiControlPrompt.Format(template, new InputBindings(), device));
    }

    [Fact]
    public void Prompt_FollowsTheLastDeviceAndARemapping()
    {
        using var ui = new UiTestScene();
        SceneObject text = ui.Element("Text", 100f, 100f, 600f, 60f);
        UiLabel label = text.AddComponent<UiLabel>();
        SceneObject icon = ui.Element("Icon", 20f, 100f, 60f, 60f);
        UiControlPrompt prompt = text.AddComponent<UiControlPrompt>();
        prompt.text = "Hold {Jump} for a big jump";
        prompt.pointerText = "Hold the jump button for a big jump";
        prompt.pointerIcon = icon;
        ui.Start();
        // No device has been set yet, so the prompt starts out with the keyboard's names.
        Assert.Equal("Hold Space for a big jump", label.text);
        Assert.False(icon.ActiveSelf);

        ui.Input.SetDevice(InputDevice.Gamepad);
        // The change of device shows in the label once a frame has run.
        ui.Step();
        Assert.Equal("Hold A for a big jump", label.text);

        ui.Input.SetDevice(InputDevice.Pointer);
        ui.Step();
        // With a pointer, pointerText replaces the whole text and the icon is shown; the other
        // devices hide it.
        Assert.Equal("Hold the jump button for a big jump", label.text);
        Assert.True(icon.ActiveSelf);

        ui.Input.SetDevice(InputDevice.Keyboard);
        // Changes the bindings that belong to this runtime while the prompt is live. SetKeys
        // replaces the default, so the label names W and no longer Space.
        InputBindings.For(ui.Runtime).SetKeys(InputState.Jump, KeyCodes.W);
        ui.Step();
        Assert.Equal("Hold W for a big jump", label.text);
        Assert.False(icon.ActiveSelf);
    }
}
