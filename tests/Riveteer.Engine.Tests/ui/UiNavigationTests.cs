/*
 * Checks how arrow keys, submit and pointer hover move the canvas focus and operate the control
 * that has it. The nested Menu places a fixed set of controls, runs the first frame and collects
 * the names of clicked buttons. Press turns a key name into an axis press and release, after which
 * a test reads the focused name or a control's value. The drop-down placement test builds its own
 * scene, because it needs controls near the edges.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiNavigationTests
{
    /// <summary>A menu column (New game, Options, Quit), a slider and a drop-down to their right, and a touch control that keys must skip.</summary>
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// Positions decide where the arrows lead, so they matter here: Volume is level with
        /// Options and Quality with Quit, which makes "right" reach them. Everything is built
        /// before Start because the first frame gives the first control its focus.
        /// </summary>
        public Menu()
        {
            Ui = new UiTestScene();
            NewGame = Ui.Button("NewGameButton", 200f, 200f);
            Options = Ui.Button("OptionsButton", 200f, 300f);
            Quit = Ui.Button("QuitButton", 200f, 400f);
            Volume = Ui.Element("Volume", 500f, 300f, 200f, 50f).AddComponent<UiSlider>();
            Volume.maxValue = 10f;
            Volume.wholeNumbers = true;
            Volume.value = 5f;
            Quality = Ui.Element("Quality", 500f, 400f, 200f, 50f).AddComponent<UiDropdown>();
            Quality.options = ["Low", "Medium", "High"];
            Touch = Ui.Button("JumpButton", 200f, 500f);
            Touch.navigable = false;
            foreach (UiButton b in new[] { NewGame, Options, Quit, Touch }) b.Clicked += c => Clicks.Add(c.Object.Name);
            Ui.Start();
        }

        public UiTestScene Ui { get; }
        public UiButton NewGame { get; }
        public UiButton Options { get; }
        public UiButton Quit { get; }
        public UiSlider Volume { get; }
        public UiDropdown Quality { get; }
        public UiButton Touch { get; }
        public List<string> Clicks { get; } = new();
        /// <summary>
        /// Gives null while no control has the focus.
        /// </summary>
        public string? FocusedName => Ui.Canvas.Focused?.Object.Name;

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The longest path runs NewGame, Options, Quit, then right to Quality and left back to Quit,
    /// as they share a row. Pressing down on Quit goes nowhere, since the only control below it is
    /// not navigable.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "NewGameButton")]                     // a menu opens with its first control selected
    [InlineData(new[] { "down" }, "OptionsButton")]                  // so the first key press already moves
    [InlineData(new[] { "down", "down" }, "QuitButton")]
    [InlineData(new[] { "down", "down", "down" }, "QuitButton")]     // the touch control below is skipped
    [InlineData(new[] { "down", "up" }, "NewGameButton")]
    [InlineData(new[] { "down", "right" }, "Volume")]
    [InlineData(new[] { "down", "right", "down" }, "Quality")]
    [InlineData(new[] { "down", "down", "right", "left" }, "QuitButton")]
    public void Arrows_MoveFocusToTheNearestControlThatWay(string[] keys, string expected)
    {
        using var menu = new Menu();
        foreach (string key in keys) Press(menu.Ui, key);
        Assert.Equal(expected, menu.FocusedName);
        Assert.True(menu.Ui.Canvas.ShowsSelection);
    }

    /// <summary>
    /// No arrow comes before the first submit: the focus given at the start is enough for it to
    /// act.
    /// </summary>
    [Fact]
    public void Submit_ClicksTheFocusedButton_AtTheFirstPress()
    {
        using var menu = new Menu();
        menu.Ui.Submit();
        Assert.Equal(["NewGameButton"], menu.Clicks);
        Press(menu.Ui, "down");
        menu.Ui.Submit();
        Assert.Equal(["NewGameButton", "OptionsButton"], menu.Clicks);
    }

    [Fact]
    public void ArrowTappedQuickerThanAFrame_StillMovesTheFocus()
    {
        using var menu = new Menu();
        // Both writes happen before a frame runs, so the axis already reads zero when the canvas
        // looks. The input state has to remember the tap, and the second frame shows that it
        // counts only once.
        menu.Ui.Input.SetAxisRaw(InputState.Vertical, -1f);
        menu.Ui.Input.SetAxisRaw(InputState.Vertical, 0f);
        menu.Ui.Step();
        menu.Ui.Step();
        Assert.Equal("OptionsButton", menu.FocusedName);
    }

    /// <summary>
    /// On a slider the side keys change the value instead of moving the focus. The whole-number
    /// step is 1, so 5 + 1 + 1 - 1 = 6.
    /// </summary>
    [Fact]
    public void SideKeys_StepAFocusedSlider()
    {
        using var menu = new Menu();
        menu.Ui.Canvas.Focus(menu.Volume);
        Press(menu.Ui, "right");
        Press(menu.Ui, "right");
        Press(menu.Ui, "left");
        Assert.Equal(6f, menu.Volume.value);
        Assert.Equal("Volume", menu.FocusedName);
    }

    [Fact]
    public void Submit_OpensADropDown_ArrowsMoveThroughIt_SubmitChooses()
    {
        using var menu = new Menu();
        menu.Ui.Canvas.Focus(menu.Quality);
        menu.Ui.Submit();
        Assert.True(menu.Quality.IsOpen);
        // Three presses are more than a list of three needs to reach its end, so the selection
        // must stop at index 2 and not wrap round. While the list is open the arrows leave the
        // focus alone.
        Press(menu.Ui, "down");
        Press(menu.Ui, "down");
        Press(menu.Ui, "down");
        menu.Ui.Submit();
        Assert.False(menu.Quality.IsOpen);
        Assert.Equal(2, menu.Quality.value);
        Assert.Equal("Quality", menu.FocusedName);
    }

    [Fact]
    public void HeldKey_RepeatsAfterADelay()
    {
        using var menu = new Menu();
        menu.Ui.Canvas.Focus(menu.Volume);
        // The axis is set directly because Key would release it after one frame. Steps fall at
        // about 0, 0.4 and 0.52 seconds and the next is due at 0.64, after the loop ends, so the
        // value goes from 5 to 8.
        menu.Ui.Input.SetAxisRaw(InputState.Horizontal, 1f);
        // 0.4 s delay then a step every 0.12 s: about 0.6 s of 60 Hz frames gives the first step and two repeats.
        for (int i = 0; i < 36; i++) menu.Ui.Step();
        Assert.Equal(8f, menu.Volume.value);
    }

    [Fact]
    public void PointerHover_SelectsAsTheArrowsDo_AndHiddenControlsGiveTheSelectionBack()
    {
        using var menu = new Menu();
        menu.Ui.MoveTo(250f, 420f);
        Assert.Equal("QuitButton", menu.FocusedName);
        // Over the touch control (not navigable) the selection stays where it was.
        menu.Ui.MoveTo(250f, 520f);
        Assert.Equal("QuitButton", menu.FocusedName);
        Press(menu.Ui, "up");
        Assert.Equal("OptionsButton", menu.FocusedName);

        // Hiding the focused control takes effect in the next frame, when the canvas gives the
        // focus to its first control.
        menu.Options.Object.SetActive(false);
        menu.Ui.Step();
        Assert.Equal("NewGameButton", menu.FocusedName);
    }

    /// <summary>
    /// Each item is as tall as its control. The low one ends at 690, so three items of 50 would
    /// reach 840, past the picture's 720; above it they fit between 490 and 640. The high one ends
    /// at 150 and has room below.
    /// </summary>
    [Fact]
    public void DropDown_OpensAbove_WhenTheListWouldLeaveThePictureBelow()
    {
        using var ui = new UiTestScene();
        UiDropdown low = ui.Element("Low", 500f, 640f, 200f, 50f).AddComponent<UiDropdown>();
        low.options = ["Low", "Medium", "High"];
        UiDropdown high = ui.Element("High", 800f, 100f, 200f, 50f).AddComponent<UiDropdown>();
        high.options = ["Low", "Medium", "High"];
        ui.Start();
        UiBox control = low.Rect!.Box;
        Assert.True(low.OpensUpwards);
        Assert.Equal(control.Y, low.ItemBox(2).Bottom, 3);
        Assert.True(low.ItemBox(0).Y >= 0f);
        Assert.False(high.OpensUpwards);
        Assert.Equal(high.Rect!.Box.Bottom, high.ItemBox(0).Y, 3);

        // The list above takes clicks: "High" is the last item, just above the control.
        ui.ClickAt(control.CenterX, control.CenterY);
        Assert.True(low.IsOpen);
        // Half a control height above the top edge is y 615, in the middle of the last item, which
        // spans 590 to 640.
        ui.ClickAt(control.CenterX, control.Y - control.Height * 0.5f);
        Assert.Equal(2, low.value);
        Assert.False(low.IsOpen);
    }

    /// <summary>
    /// The focus on the first button was set while the menu started, before navigation was switched
    /// off. It therefore remains, but it is not shown and neither key acts on it.
    /// </summary>
    [Fact]
    public void Canvas_WithNavigationOff_IgnoresKeys()
    {
        using var menu = new Menu();
        menu.Ui.Canvas.keyboardNavigation = false;
        Press(menu.Ui, "down");
        menu.Ui.Submit();
        Assert.False(menu.Ui.Canvas.ShowsSelection);
        Assert.Equal("NewGameButton", menu.FocusedName);
        Assert.Empty(menu.Clicks);
    }

    /// <summary>
    /// Runs two frames, one with the axis pushed and one with it released, so that each call counts
    /// as a separate tap and never as a held key. Any name other than down, up or left is taken as
    /// right.
    /// </summary>
    private static void Press(UiTestScene ui, string key)
    {
        switch (key)
        {
            case "down": ui.Key(InputState.Vertical, -1f); break;
            case "up": ui.Key(InputState.Vertical, 1f); break;
            case "left": ui.Key(InputState.Horizontal, -1f); break;
            default: ui.Key(InputState.Horizontal, 1f); break;
        }
    }
}
