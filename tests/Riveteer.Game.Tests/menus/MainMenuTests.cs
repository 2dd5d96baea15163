/*
 * Runs the title screen from the game's own scene files and checks which buttons it offers, where
 * they lead, and how options and key bindings are applied and saved. The nested Start class is one
 * launch of the game: it builds a runtime around a given preference store, loads the menu and runs
 * a first frame. Tests then send clicks, button presses or axis values through it, or set a
 * control directly, and read back objects, mixer, quality and preferences. Two Starts in a row
 * over the same stored preferences play the part of closing the game and opening it again.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Menus;

/// <summary>The title screen from its scene file, with the game's scenes behind it.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// These prefixes end in a slash so that a control's name can be appended; a panel's own object
    /// is looked up by its path without the slash.
    /// </summary>
    private const string MainPanel = "MenuCanvas/MainPanel/";
    private const string SelectPanel = "MenuCanvas/SelectLevelPanel/";
    private const string OptionsPanel = "MenuCanvas/OptionsPanel/";

    /// <summary>One start of the game at the main menu, with its own mixer and quality settings.</summary>
    private sealed class Start : IDisposable
    {
        /// <summary>
        /// The model library and the audio are attached before the scene loads, so its components
        /// find them when they set themselves up. The frame at the end completes that set-up, and a
        /// test can look at the menu as soon as the constructor returns.
        /// </summary>
        public Start(PreferenceStore preferences)
        {
            Runtime = new Runtime(new RuntimeOptions { Scenes = new GameFiles.Scenes(), Preferences = preferences });
            Runtime.SetService(GameModels.CreateLibrary());
            new AudioService(new HeadlessAudioOutput()).Attach(Runtime);
            Runtime.LoadSceneNow(SceneNames.MainMenu);
            _stepper = new FrameStepper(Runtime);
            Frame();
        }

        private readonly FrameStepper _stepper;

        public Runtime Runtime { get; }
        public AudioMixer Mixer => Runtime.GetService<AudioMixer>();
        public int Quality => QualitySettings.For(Runtime).Level;
        /// <summary>
        /// Throws with the path when nothing is there, so a renamed object in the scene file fails
        /// with a clear message. Inactive objects are found too, which the checks on hidden buttons
        /// rely on.
        /// </summary>
        public SceneObject Find(string path) => Runtime.Scene.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");
        public T Control<T>(string path) where T : class => Find(path).GetComponent<T>()!;

        public void Frame() => _stepper.Frame();

        /// <summary>
        /// The control is named by its object's name, not its path. The first frame handles the
        /// click and the second lets a scene load asked for by it take effect.
        /// </summary>
        public void Click(string control)
        {
            Runtime.Input.QueueControl(control, ControlAction.Click);
            Frame();
            Frame();
        }

        /// <summary>
        /// Down for one frame and up for the next, so that two calls in a row count as two separate
        /// presses.
        /// </summary>
        public void Press(string button)
        {
            Runtime.Input.SetButtonRaw(button, true);
            Frame();
            Runtime.Input.SetButtonRaw(button, false);
            Frame();
        }

        /// <summary>
        /// An unknown parameter gives NaN, which equals no expected level, so a wrong name fails
        /// the assert and does not pass as 0 dB.
        /// </summary>
        public float Decibels(string parameter) => Mixer.GetFloat(parameter, out float value) ? value : float.NaN;

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    // "FinishedLevels" (-1 absent), new game shown, select level shown, third level shown
    [InlineData(-1, true, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, true, true)]
    [InlineData(3, false, true, false)]   // the test is for exactly 2
    public void Menu_OffersNewGameOrLevelSelection_ByTheLastFinishedLevel(int finished, bool newGame, bool selectLevel, bool thirdLevel)
    {
        var preferences = PreferenceStore.InMemory();
        // With -1 nothing is written, which is the state of a first launch; the row with 0 checks
        // that a stored zero is treated the same.
        if (finished >= 0) preferences.SetInt(PreferenceKeys.FinishedLevels, finished);
        using var start = new Start(preferences);

        Assert.Equal(newGame, start.Find(MainPanel + "NewGameButton").ActiveSelf);
        Assert.Equal(selectLevel, start.Find(MainPanel + "SelectLevelButton").ActiveSelf);
        // The panel is switched on directly because its button is hidden in the rows that offer a
        // new game. The frame lets the panel's components decide which level buttons to show.
        start.Find("MenuCanvas/SelectLevelPanel").SetActive(true);
        start.Frame();
        Assert.True(start.Find(SelectPanel + "FirstLevelButton").ActiveSelf);
        Assert.True(start.Find(SelectPanel + "SecondLevelButton").ActiveSelf);
        Assert.Equal(thirdLevel, start.Find(SelectPanel + "ThirdLevelButton").ActiveSelf);
        // Nothing in the settings is touched by a start without saved options.
        Assert.Equal(0f, start.Decibels(AudioMixer.MusicVolume));
        // Without a saved choice the quality is the highest index, Count - 1.
        Assert.Equal(QualitySettings.Count - 1, start.Quality);
        // Starting up must only read the options: a key written here would look like a choice the
        // player had made.
        Assert.False(preferences.HasKey(PreferenceKeys.PreviousMusicVolume));
    }

    /// <summary>
    /// The last row wanders through both side panels first. Each BackButton has to lead back to the
    /// main panel, or the click after it would find no button to press.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "NewGameButton" }, "FirstLevel")]
    [InlineData(2, new[] { "SelectLevelButton", "FirstLevelButton" }, "FirstLevel")]
    [InlineData(2, new[] { "SelectLevelButton", "SecondLevelButton" }, "SecondLevel")]
    [InlineData(2, new[] { "SelectLevelButton", "ThirdLevelButton" }, "ThirdLevel")]
    [InlineData(1, new[] { "SelectLevelButton", "BackButton", "OptionsButton", "BackButton", "SelectLevelButton", "SecondLevelButton" }, "SecondLevel")]
    public void Buttons_LeadToTheirLevels(int finished, string[] clicks, string scene)
    {
        var preferences = PreferenceStore.InMemory();
        if (finished >= 0) preferences.SetInt(PreferenceKeys.FinishedLevels, finished);
        using var start = new Start(preferences);

        foreach (string control in clicks) start.Click(control);

        Assert.Equal(scene, start.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Quit_AsksFirst_CancelGoesBack_ConfirmEndsTheRun()
    {
        using var start = new Start(PreferenceStore.InMemory());

        start.Click("QuitButton");
        // The first click only swaps the main panel for the question; the run goes on until
        // ConfirmButton is clicked.
        Assert.False(start.Runtime.HasQuit);
        Assert.True(start.Find("MenuCanvas/QuitConfirmation").ActiveSelf);
        Assert.False(start.Find("MenuCanvas/MainPanel").ActiveSelf);

        // Pause is the action behind Esc and serves as cancel here. Asking again afterwards shows
        // that cancelling leaves the quit button working.
        start.Press(InputState.Pause);
        Assert.True(start.Find("MenuCanvas/MainPanel").ActiveSelf);
        Assert.False(start.Runtime.HasQuit);

        start.Click("QuitButton");
        start.Click("ConfirmButton");
        Assert.True(start.Runtime.HasQuit);
    }

    [Fact]
    public void Options_AreAppliedAtOnce_SavedAndAppliedAgainAtTheNextStart()
    {
        // A new GUID in the name gives each run its own folder, so no options saved by another run
        // can leak in.
        string folder = Path.Combine(Path.GetTempPath(), "riveteer-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This start is disposed before the second one opens the folder, so the values can
            // only travel by way of the saved preferences.
            using (var first = new Start(PreferenceStore.Open(folder, TextWriter.Null)))
            {
                first.Click("OptionsButton");
                // No frame runs between these assignments and the asserts, so setting a value must
                // itself reach the mixer and the quality setting. The -35.5 also shows that
                // fractions survive being saved.
                first.Control<UiSlider>(OptionsPanel + "MusicSlider").value = -20f;
                first.Control<UiSlider>(OptionsPanel + "SoundFxSlider").value = -35.5f;
                first.Control<UiDropdown>(OptionsPanel + "QualityDropdown").value = 0;
                Assert.Equal(-20f, first.Decibels(AudioMixer.MusicVolume));
                Assert.Equal(-35.5f, first.Decibels(AudioMixer.SoundFXVolume));
                Assert.Equal(0, first.Quality);
                // Writes the changes to the folder, from which the second start reads them.
                first.Runtime.Preferences.SaveIfDirty();
            }

            using var next = new Start(PreferenceStore.Open(folder, TextWriter.Null));
            // Read before the options panel is opened: the saved values must be applied by the
            // start itself, not by the panel when it shows.
            Assert.Equal(-20f, next.Decibels(AudioMixer.MusicVolume));
            Assert.Equal(-35.5f, next.Decibels(AudioMixer.SoundFXVolume));
            Assert.Equal(0, next.Quality);
            // Opening the panel now checks the other half, that the controls show the saved values
            // and not their defaults.
            next.Click("OptionsButton");
            Assert.Equal(-20f, next.Control<UiSlider>(OptionsPanel + "MusicSlider").value);
            Assert.Equal(-35.5f, next.Control<UiSlider>(OptionsPanel + "SoundFxSlider").value);
            Assert.Equal(0, next.Control<UiDropdown>(OptionsPanel + "QualityDropdown").value);
        }
        finally
        {
            // The second start is disposed at the end of the try block, before this runs. The
            // check covers a failure that came before the folder was made.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void OptionsCard_ControlsLineUpInTheirColumns_AndAllStayOnTheCard()
    {
        using var start = new Start(PreferenceStore.InMemory());
        start.Click("OptionsButton");
        // Reads a control's box, after the click above has run the frames that open the panel.
        UiBox Box(string name) => start.Control<UiRect>(OptionsPanel + name).Box;

        // The right column: the two lists and the Controls button share both edges.
        UiBox window = Box("WindowDropdown");
        foreach (string name in new[] { "TouchDropdown", "ControlsButton" })
        {
            // Both edges may differ by less than half a unit: a left edge at 100.4 beside one at
            // 100 passes, one at 100.5 does not.
            Assert.True(Math.Abs(Box(name).X - window.X) < 0.5f && Math.Abs(Box(name).Right - window.Right) < 0.5f,
                $"{name} {Box(name)} is out of line with WindowDropdown {window}");
        }
        // The left column starts at one edge.
        foreach (string name in new[] { "MusicSlider", "SoundFxSlider", "QualityDropdown", "MusicCaption", "QualityCaption" })
        {
            // Only the left edges are compared, since captions and controls differ in width.
            Assert.True(Math.Abs(Box(name).X - Box("MusicCaption").X) < 0.5f, $"{name} {Box(name)} is out of line with MusicCaption");
        }

        UiBox card = start.Control<UiRect>("MenuCanvas/OptionsPanel").Box;
        var rects = new List<UiRect>();
        start.Find("MenuCanvas/OptionsPanel").GetComponentsInChildren(rects);
        foreach (UiRect rect in rects)
        {
            UiBox box = rect.Box;
            // No tolerance here, unlike the columns: a box flush with the card's edge passes, and
            // one that sticks out by any amount fails.
            Assert.True(box.X >= card.X && box.Right <= card.Right && box.Y >= card.Y && box.Bottom <= card.Bottom,
                $"{rect.Object.Name} {box} leaves the card {card}");
        }
    }

    [Fact]
    public void Keyboard_OpensOptionsAndEscGoesBack_ThenEnterStartsANewGame()
    {
        using var start = new Start(PreferenceStore.InMemory());

        // "New game" is selected from the start: one press down reaches "Options".
        start.Runtime.Input.SetAxisRaw(InputState.Vertical, -1f);
        start.Frame();
        // Back to zero for a frame, so the selection moves by one button only.
        start.Runtime.Input.SetAxisRaw(InputState.Vertical, 0f);
        start.Frame();
        start.Press(InputState.Submit);
        Assert.True(start.Find("MenuCanvas/OptionsPanel").ActiveSelf);

        start.Press(InputState.Pause);
        Assert.False(start.Find("MenuCanvas/OptionsPanel").ActiveSelf);
        Assert.True(start.Find("MenuCanvas/MainPanel").ActiveSelf);

        // Submit now starts a game where it opened the options before, so going back must have put
        // the selection on "New game" again.
        start.Press(InputState.Submit);
        Assert.Equal("FirstLevel", start.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Controls_RemapAKey_SavedAppliedAndShown_ResetBringsBackTheDefault()
    {
        var preferences = PreferenceStore.InMemory();
        using (var first = new Start(preferences))
        {
            first.Click("OptionsButton");
            first.Click("ControlsButton");
            Assert.True(first.Find("MenuCanvas/ControlsCard").ActiveSelf);
            // Clicked on the component itself, because the rows each have a button named KeyButton
            // and a click queued by name could not tell them apart.
            first.Control<UiButton>("MenuCanvas/ControlsCard/Rows/JumpRow/KeyButton").Click();
            first.Frame();
            Assert.Equal(ControlsMenu.ListeningForKey, first.Control<UiLabel>("MenuCanvas/ControlsCard/Rows/JumpRow/KeyButton/Text").text);

            // Esc pressed while listening would go back; here W is pressed, and it binds only.
            first.Runtime.Input.NoteKeyPressed(KeyCodes.W);
            first.Runtime.Input.SetButtonRaw(InputState.Pause, false);
            first.Frame();
            Assert.True(first.Find("MenuCanvas/ControlsCard").ActiveSelf);
            Assert.Equal("W", first.Control<UiLabel>("MenuCanvas/ControlsCard/Rows/JumpRow/KeyButton/Text").text);
            // The binding is stored at once, as a key code under the action's own preference.
            Assert.Equal(KeyCodes.W, preferences.GetInt(InputBindings.KeyPreference(InputState.Jump)));
            // W also moves up in the menus: both rows are marked and the clash is named.
            Assert.Contains("W does two things", first.Control<UiLabel>("MenuCanvas/ControlsCard/Conflict").text);
        }

        // The same in-memory store is handed to a second start, so the binding has to come from
        // the preferences and not from the first runtime.
        using (var next = new Start(preferences))
        {
            InputBindings bindings = InputBindings.For(next.Runtime);
            Assert.Equal(KeyCodes.W, bindings.KeysOf(InputState.Jump)[0]);
            next.Click("OptionsButton");
            next.Click("ControlsButton");
            next.Click("ResetButton");
            Assert.Equal(KeyCodes.Space, bindings.KeysOf(InputState.Jump)[0]);
            // Reset removes the saved entry and does not store Space in its place, so the action
            // follows the default again.
            Assert.False(preferences.HasKey(InputBindings.KeyPreference(InputState.Jump)));
            Assert.Equal("", next.Control<UiLabel>("MenuCanvas/ControlsCard/Conflict").text);
        }
    }

    [Fact]
    public void Controls_KeyPressedWhileListening_ReachesNoAction()
    {
        using var start = new Start(PreferenceStore.InMemory());
        start.Click("OptionsButton");
        start.Click("ControlsButton");
        start.Control<UiButton>("MenuCanvas/ControlsCard/Rows/PauseRow/KeyButton").Click();
        start.Frame();
        // A real Esc arrives in two ways, as a raw key for the binding and as the Pause action for
        // the menus; both are sent here to show that only the binding takes it.
        start.Runtime.Input.NoteKeyPressed(KeyCodes.Escape);
        start.Press(InputState.Pause);
        // Esc cancels the binding, and the card stays open: the key went to the binding alone.
        Assert.True(start.Find("MenuCanvas/ControlsCard").ActiveSelf);
        Assert.Equal("Esc", start.Control<UiLabel>("MenuCanvas/ControlsCard/Rows/PauseRow/KeyButton/Text").text);
        // Nothing is listening any more, so the same press now has its usual meaning and goes back
        // one level, from the controls card to the options.
        start.Press(InputState.Pause);
        Assert.False(start.Find("MenuCanvas/ControlsCard").ActiveSelf);
        Assert.True(start.Find("MenuCanvas/OptionsPanel").ActiveSelf);
    }
}
