/*
 * Checks the value rules of sliders and drop-downs and the events they send when a value changes.
 * SliderSetup and DropdownSetup each build a started scene whose control reports to a
 * CallRecorder, so tests compare both the value and the exact list of notifications. Values are
 * set from code or through pointer presses in reference units. The caller disposes the scene it
 * gets back.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

public sealed class UiValueControlTests
{
    private static (UiTestScene Ui, UiSlider Slider, CallRecorder Recorder) SliderSetup(bool wholeNumbers)
    {
        var ui = new UiTestScene();
        var target = new SceneObject("OptionsMenu");
        CallRecorder recorder = target.AddComponent<CallRecorder>();
        ui.Runtime.Scene.Add(target);
        // 440 wide, 44 high: the handle's radius is 22, so the track runs from x 122 to 518.
        UiSlider slider = ui.Element("MusicSlider", 100f, 100f, 440f, 44f).AddComponent<UiSlider>();
        slider.value = -20f; // set before the range, as scene data may
        slider.minValue = -80f;
        slider.maxValue = 0f;
        slider.wholeNumbers = wholeNumbers;
        // With passEventValue the recorder receives the slider's new value instead of an argument
        // stored in the binding.
        slider.onValueChanged = [new UiEventBinding(target, nameof(CallRecorder), "TakeFloat") { passEventValue = true }];
        ui.Start();
        return (ui, slider, recorder);
    }

    /// <summary>
    /// Values outside the range go to the nearer end, and NaN, which no comparison could place,
    /// goes to the minimum. Whole numbers round to the nearest, so -12.6 becomes -13.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 0f)]
    [InlineData(-200f, false, -80f)]
    [InlineData(-12.6f, false, -12.6f)]
    [InlineData(-12.6f, true, -13f)]
    [InlineData(float.NaN, false, -80f)]
    public void Slider_KeepsValueInRangeAndWholeWhenAsked(float set, bool whole, float expected)
    {
        (UiTestScene ui, UiSlider slider, CallRecorder _) = SliderSetup(whole);
        using (ui)
        {
            // The value given before the range was set must have survived setup unchanged.
            Assert.Equal(-20f, slider.value);
            slider.value = set;
            Assert.Equal(expected, slider.value, 4);
        }
    }

    [Fact]
    public void Slider_NotifiesOnlyRealChanges_AndNotForSilentSets()
    {
        (UiTestScene ui, UiSlider slider, CallRecorder recorder) = SliderSetup(wholeNumbers: true);
        using (ui)
        {
            slider.value = -10f;
            // Rounds to -10, which the slider already holds, so no event follows.
            slider.value = -10.2f;
            slider.SetValueWithoutNotify(-50f);
            // The silent set already stored -50, so this is no change either and only the first
            // assignment is recorded.
            slider.value = -50f;
            Assert.Equal(["float -10"], recorder.Calls);
            Assert.Equal(-50f, slider.value);
        }
    }

    [Fact]
    public void Slider_FollowsThePointerAlongItsTrack()
    {
        (UiTestScene ui, UiSlider slider, CallRecorder recorder) = SliderSetup(wholeNumbers: true);
        using (ui)
        {
            ui.PressAt(122f, 120f);
            Assert.Equal(-80f, slider.value);
            // The track is 396 long and 320 lies 198 along it, exactly halfway, which gives -40 in
            // the range of -80 to 0.
            ui.Pointer(320f, 300f, held: true); // dragging off the slider still moves it
            ui.Step();
            Assert.Equal(-40f, slider.value);
            // The release happens beyond the end of the track, yet the value stays: only a held
            // pointer moves the handle.
            ui.ReleaseAt(600f, 120f);
            Assert.Equal(-40f, slider.value);
            Assert.Equal(["float -80", "float -40"], recorder.Calls);
        }
    }

    private static (UiTestScene Ui, UiDropdown Dropdown, CallRecorder Recorder) DropdownSetup()
    {
        var ui = new UiTestScene();
        var target = new SceneObject("OptionsMenu");
        CallRecorder recorder = target.AddComponent<CallRecorder>();
        ui.Runtime.Scene.Add(target);
        UiDropdown dropdown = ui.Element("Quality", 100f, 100f, 300f, 50f).AddComponent<UiDropdown>();
        dropdown.value = 1;
        dropdown.options = ["Low", "Medium", "High"];
        dropdown.onValueChanged = [new UiEventBinding(target, nameof(CallRecorder), "TakeInt") { passEventValue = true }];
        // This button covers y 200 to 250, the same place as the middle item once the list is
        // open, so a click there shows which of the two gets it.
        ui.Button("Behind", 100f, 200f, 300f, 50f);
        ui.Start();
        return (ui, dropdown, recorder);
    }

    [Fact]
    public void Dropdown_ClickOpens_ClickOnItemChoosesAndCloses()
    {
        (UiTestScene ui, UiDropdown dropdown, CallRecorder recorder) = DropdownSetup();
        using (ui)
        {
            ui.ClickAt(200f, 120f);
            Assert.True(dropdown.IsOpen);
            // Items hang below: Low 150..200, Medium 200..250 over the button behind, High 250..300.
            ui.ClickAt(200f, 270f);
            Assert.False(dropdown.IsOpen);
            Assert.Equal(2, dropdown.value);
            // The event carries the index of the chosen item, and opening the list sends nothing.
            Assert.Equal(["int 2"], recorder.Calls);
        }
    }

    [Fact]
    public void Dropdown_OpenListTakesThePointerBeforeControlsBehindIt()
    {
        (UiTestScene ui, UiDropdown dropdown, CallRecorder _) = DropdownSetup();
        using (ui)
        {
            UiButton behind = ui.Canvas.FindButton("Behind")!;
            int clicks = 0;
            behind.Clicked += _ => clicks++;
            ui.ClickAt(200f, 120f);
            // The point lies on both "Medium" and the button. The list takes the click and closes,
            // and since index 1 is the item hit, the value is 1 while the button counts no clicks.
            ui.ClickAt(200f, 220f);
            Assert.Equal(1, dropdown.value);
            Assert.Equal(0, clicks);
            Assert.False(dropdown.IsOpen);
        }
    }

    [Fact]
    public void Dropdown_ClickElsewhereCloses_AndValueStaysInTheList()
    {
        (UiTestScene ui, UiDropdown dropdown, CallRecorder recorder) = DropdownSetup();
        using (ui)
        {
            ui.ClickAt(200f, 120f);
            ui.ClickAt(900f, 600f);
            Assert.False(dropdown.IsOpen);
            // Three options allow indices 0 to 2, so 7 becomes 2 and -1 becomes 0.
            dropdown.value = 7;
            Assert.Equal(2, dropdown.value);
            dropdown.value = -1;
            Assert.Equal(0, dropdown.value);
            // Events report the limited index and not the number assigned. Closing the list by
            // clicking elsewhere adds no entry.
            Assert.Equal(["int 2", "int 0"], recorder.Calls);
        }
    }
}
