/*
 * Tests how UiButton turns pointer input and named control events into Pressed, Released and
 * Clicked. Setup builds a scene with one button and records its events in order in a list, which
 * the tests compare after driving the UiTestScene. Input is put in first and takes effect as
 * frames run, so the place of each Step matters. Positions are given in a 1280 by 720 picture that
 * is fitted into the window, except where a test sets the raw window position.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiButtonTests
{
    /// <summary>
    /// The same picture positions must work in each window. At 800 by 800 the picture is scaled by
    /// 800 / 1280 = 0.625 to a height of 450, leaving bars of 175 above and below.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 800 },    // bars above and below
        { 2560, 1080 },  // bars left and right
    };

    private static (UiTestScene Ui, UiButton Button, List<string> Events) Setup(int width, int height)
    {
        var ui = new UiTestScene(width, height);
        // Covers x 1000 to 1120 and y 560 to 680; the positions in the tests are chosen from these
        // edges.
        UiButton button = ui.Button("JumpButton", 1000f, 560f, 120f, 120f);
        var events = new List<string>();
        button.Pressed += _ => events.Add("press");
        button.Released += _ => events.Add("release");
        button.Clicked += _ => events.Add("click");
        // Handlers are attached before the start, so no event can be missed. The caller must
        // dispose the returned scene.
        ui.Start();
        return (ui, button, events);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Pointer_PressHoldsAndReleaseOverClicks_AtAnyWindowSize(int width, int height)
    {
        (UiTestScene ui, UiButton button, List<string> events) = Setup(width, height);
        using (ui)
        {
            // One unit inside the top left corner; the release below is one unit inside the
            // opposite corner, so the pointer may travel within the button and still click.
            ui.PressAt(1001f, 561f);
            Assert.True(button.IsHeld);
            // An extra frame while held must not raise a second press.
            ui.Step();
            Assert.Equal(["press"], events);
            ui.ReleaseAt(1119f, 679f);
            Assert.False(button.IsHeld);
            Assert.Equal(["press", "release", "click"], events);
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Pointer_ReleaseAwayFromButton_ReleasesWithoutClick(int width, int height)
    {
        (UiTestScene ui, UiButton _, List<string> events) = Setup(width, height);
        using (ui)
        {
            ui.PressAt(1060f, 620f);
            // Drags the pointer off with the button still down. The press is let go in the end,
            // but a click needs the release to be over the button.
            ui.Pointer(600f, 300f, held: true);
            ui.Step();
            ui.ReleaseAt(600f, 300f);
            Assert.Equal(["press", "release"], events);
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Pointer_PressJustOutside_DoesNothing(int width, int height)
    {
        (UiTestScene ui, UiButton _, List<string> events) = Setup(width, height);
        using (ui)
        {
            // One unit left of the edge at 1000, then one unit below the edge at 680.
            ui.ClickAt(999f, 620f);
            ui.ClickAt(1060f, 681f);
            Assert.Empty(events);
        }
    }

    [Fact]
    public void Pointer_PressAndReleaseInOneFrame_ClicksOverTwoFrames()
    {
        (UiTestScene ui, UiButton _, List<string> events) = Setup(1280, 720);
        using (ui)
        {
            // A tap quicker than a frame: the press reaches the button now, the release and click next frame.
            ui.Pointer(1060f, 620f, held: true);
            // No frame runs between the two calls. If only the latest state were kept, the press
            // would be lost and the tap would do nothing.
            ui.Pointer(1060f, 620f, held: false);
            ui.Step();
            Assert.Equal(["press"], events);
            ui.Step();
            Assert.Equal(["press", "release", "click"], events);
        }
    }

    [Fact]
    public void Pointer_InLetterboxBar_MissesAButtonAtThePictureEdge()
    {
        using var ui = new UiTestScene(800, 800);
        UiButton edge = ui.Button("Edge", 0f, 0f, 200f, 100f);
        int presses = 0;
        edge.Pressed += _ => presses++;
        ui.Start();
        // The picture starts 175 px down; a press at window y 100 is in the bar above it.
        ui.Input.SetPointer(50f, 100f, held: true);
        ui.Step();
        Assert.Equal(0, presses);
    }

    [Fact]
    public void Pointer_GoesToTheTopmostOfOverlappingButtons()
    {
        using var ui = new UiTestScene();
        UiButton under = ui.Button("Under", 100f, 100f);
        UiButton over = ui.Button("Over", 120f, 110f);
        ui.Start();
        // The point lies past the top left corner of both buttons. Over was created later, so it
        // is on top and alone takes the press.
        ui.PressAt(150f, 120f);
        Assert.True(over.IsHeld);
        Assert.False(under.IsHeld);
    }

    [Fact]
    public void HeldButton_IsReleasedWithoutClick_WhenItsPanelHidesOrFocusIsLost()
    {
        using var ui = new UiTestScene();
        SceneObject panel = ui.Element("GamePanel", 0f, 0f, 1280f, 720f);
        UiButton left = ui.Button("LeftButton", 40f, 560f, parent: panel);
        UiButton right = ui.Button("RightButton", 200f, 560f, parent: panel);
        var events = new List<string>();
        left.Released += _ => events.Add("left release");
        left.Clicked += _ => events.Add("left click");
        right.Released += _ => events.Add("right release");
        right.Clicked += _ => events.Add("right click");
        ui.Start();

        ui.PressAt(60f, 580f);
        panel.SetActive(false);
        // No frame runs after the panel is hidden, so the release must come from the hiding
        // itself.
        Assert.Equal(["left release"], events);

        panel.SetActive(true);
        // The hold has already ended, so letting the pointer go over the button again adds neither
        // a release nor a click. It also frees the pointer for the next press.
        ui.ReleaseAt(60f, 580f);
        ui.PressAt(220f, 580f);
        ui.Runtime.NotifyFocus(false);
        ui.Step();
        Assert.Equal(["left release", "right release"], events);
    }

    [Fact]
    public void NotInteractable_IgnoresPointerAndNamedEvents()
    {
        (UiTestScene ui, UiButton button, List<string> events) = Setup(1280, 720);
        using (ui)
        {
            // Turned off after the start, and then tried by both routes: a pointer click and a
            // control event with the button's name.
            button.interactable = false;
            ui.ClickAt(1060f, 620f);
            ui.Input.QueueControl("JumpButton", ControlAction.Click);
            ui.Step();
            Assert.Empty(events);
        }
    }

    /// <summary>
    /// A click action gives the whole press, release and click. A release without a press gives
    /// nothing, and a second press while held is not reported again.
    /// </summary>
    [Theory]
    [InlineData(new[] { ControlAction.Press }, "press", true)]
    [InlineData(new[] { ControlAction.Press, ControlAction.Release }, "press release click", false)]
    [InlineData(new[] { ControlAction.Click }, "press release click", false)]
    [InlineData(new[] { ControlAction.Release }, "", false)]
    [InlineData(new[] { ControlAction.Press, ControlAction.Press }, "press", true)]
    public void NamedControlEvents_DriveTheButtonWithThatName(ControlAction[] actions, string expected, bool heldAfter)
    {
        (UiTestScene ui, UiButton button, List<string> events) = Setup(1280, 720);
        using (ui)
        {
            foreach (ControlAction action in actions)
            {
                ui.Input.QueueControl("JumpButton", action);
                // Runs a frame after each action, so the actions arrive one by one and not as a
                // batch.
                ui.Step();
            }
            Assert.Equal(expected, string.Join(' ', events));
            Assert.Equal(heldAfter, button.IsHeld);
        }
    }

    [Fact]
    public void NamedControlEvents_ForAButtonOnAnInactivePanel_AreIgnored()
    {
        using var ui = new UiTestScene();
        SceneObject panel = ui.Element("SummaryPanel", 0f, 0f, 1280f, 720f);
        UiButton jump = ui.Button("Jump", 600f, 600f, parent: panel);
        int clicks = 0;
        jump.Clicked += _ => clicks++;
        panel.SetActive(false);
        ui.Start();
        ui.Input.QueueControl("Jump", ControlAction.Click);
        ui.Step();
        Assert.Equal(0, clicks);

        panel.SetActive(true);
        ui.Input.QueueControl("Jump", ControlAction.Click);
        ui.Step();
        // Exactly one click: the event sent while the panel was hidden is dropped, not kept until
        // the panel shows.
        Assert.Equal(1, clicks);
    }
}
