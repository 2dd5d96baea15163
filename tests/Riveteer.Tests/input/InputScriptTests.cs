/*
 * Covers input scripts from text to effect. The first two tests deal with InputScript.Parse: a
 * sound script must give the expected events and survive being written out and read back, and a
 * broken one must fail with a message naming file and line. The other two hand parsed scripts to
 * ScriptedInput, once polled directly into an InputState and once as the input source of a
 * Runtime, to pin down which frame an event lands in and when a timed seed takes effect.
 */
using Riveteer.Engine;
using Riveteer.Input;

namespace Riveteer.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Parse_ReadsEveryKindOfEvent_WhenScriptIsSound()
    {
        const string text = """
            # a short run
            seed 42
            0 Horizontal 1      # run right
            0.5 Jump down
            0.75 Jump up
            1 Vertical -0.25
            1 press Jump Button
            1.5 release Jump Button
            2 click PauseButton
            2.5 Throw down
            3 Pause up
            3.5 Submit down
            4 device gamepad
            4 pointer 640.5 360 down
            4.25 pointer 700 380
            4.5 pointer 700 380 up
            5 focus off
            6 seed 508          # the next scene starts its random source from 508
            """;

        InputScript script = InputScript.Parse(text, "run.txt");

        // The seed on the first line becomes a property of the script and is absent from the
        // events, while the timed 'seed 508' further down is an event like the others.
        Assert.Equal(42UL, script.Seed);
        Assert.Equal(
            new[]
            {
                new TimedInputEvent(0, InputEvent.Axis(InputState.Horizontal, 1f)),
                new TimedInputEvent(0.5, InputEvent.Button(InputState.Jump, true)),
                new TimedInputEvent(0.75, InputEvent.Button(InputState.Jump, false)),
                new TimedInputEvent(1, InputEvent.Axis(InputState.Vertical, -0.25f)),
                new TimedInputEvent(1, InputEvent.Control("Jump Button", ControlAction.Press)),
                new TimedInputEvent(1.5, InputEvent.Control("Jump Button", ControlAction.Release)),
                new TimedInputEvent(2, InputEvent.Control("PauseButton", ControlAction.Click)),
                new TimedInputEvent(2.5, InputEvent.Button(InputState.Throw, true)),
                new TimedInputEvent(3, InputEvent.Button(InputState.Pause, false)),
                new TimedInputEvent(3.5, InputEvent.Button(InputState.Submit, true)),
                new TimedInputEvent(4, InputEvent.Device(InputDevice.Gamepad)),
                new TimedInputEvent(4, InputEvent.Pointer(640.5f, 360f, true)),
                new TimedInputEvent(4.25, InputEvent.PointerMove(700f, 380f)),
                new TimedInputEvent(4.5, InputEvent.Pointer(700f, 380f, false)),
                new TimedInputEvent(5, InputEvent.Focus(false)),
                new TimedInputEvent(6, InputEvent.Reseed(508)),
            },
            script.Events);
        // Writing a script out and parsing it again must keep each time and value exactly; this
        // compares the events only, not the seed.
        Assert.Equal(script.Events, InputScript.Parse(script.ToString(), "written.txt").Events);
    }

    [Theory]
    [InlineData("0 Horizontal 1\nseed 4", "run.txt:2: 'seed' must be the first line")]
    [InlineData("seed -4", "run.txt:1: expected 'seed N'")]
    [InlineData("seed", "run.txt:1: expected 'seed N'")]
    [InlineData("# header\n\nsoon Jump down", "run.txt:3: 'soon' is not a time")]
    [InlineData("-1 Jump down", "run.txt:1: '-1' is not a time")]
    // Beyond any run: 1e300 s became frame -9223372036854775808 and jumped at the first frame;
    // 7777777777777777.2 s wrote back as 7777777777777780, another frame.
    [InlineData("1e300 Jump down", "run.txt:1: '1e300' is not a time in seconds (a number from 0 to 1000000000)")]
    [InlineData("7777777777777777.2 Submit up", "run.txt:1: '7777777777777777.2' is not a time")]
    [InlineData("2 Jump down\n1 Jump up", "run.txt:2: time 1 is earlier than the line before (2)")]
    [InlineData("1 Jump", "run.txt:1: expected '<time> <control> <value>'")]
    [InlineData("1 Horizontal 2", "run.txt:1: Horizontal takes one value from -1 to 1, got '2'")]
    [InlineData("1 Vertical left", "run.txt:1: Vertical takes one value from -1 to 1")]
    [InlineData("1 Horizontal 1 0", "run.txt:1: Horizontal takes one value")]
    [InlineData("1 Jump pressed", "run.txt:1: Jump takes 'down' or 'up', got 'pressed'")]
    [InlineData("1 jump down", "run.txt:1: unknown control 'jump'")]
    [InlineData("1 tap Button", "run.txt:1: unknown control 'tap'")]
    [InlineData("1 pointer 10", "run.txt:1: pointer takes 'X Y' in picture units")]
    [InlineData("1 pointer 10 20 held", "run.txt:1: pointer takes 'X Y' in picture units")]
    [InlineData("1 device joystick", "run.txt:1: device takes keyboard, gamepad or pointer, got 'joystick'")]
    [InlineData("1 device 1", "run.txt:1: device takes keyboard, gamepad or pointer")]
    [InlineData("1 focus lost", "run.txt:1: focus takes 'on' or 'off', got 'lost'")]
    [InlineData("1 seed -5", "run.txt:1: expected '<time> seed N' with N a whole number")]
    [InlineData("1 seed 5 6", "run.txt:1: expected '<time> seed N'")]
    public void Parse_NamesFileAndLine_WhenScriptIsBroken(string text, string message)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));

        // Only the start is compared, so a row may leave out the end of a longer message, as the
        // rows for one rule with several bad values do.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void ScriptedInput_AppliesEventsOfOneFrameInFileOrder_WhenTimesShareAFrame()
    {
        // With frames of 1/60 s, about 0.0167 s, the events at 0 and 0.01 s belong to frame 1 and
        // the jump at 0.02 s to frame 2.
        InputScript script = InputScript.Parse("0 Horizontal 1\n0.01 Horizontal -1\n0.01 click A\n0.02 Jump down", "run.txt");
        var player = new ScriptedInput(script);
        var input = new InputState();

        player.Poll(input, frame: 1);
        input.EndPoll(1, 1f / 60f);
        // Both axis events fall in this frame and are applied in file order, so the later -1
        // replaces the 1.
        Assert.Equal(-1f, input.GetAxisRaw(InputState.Horizontal));
        Assert.Equal(("A", ControlAction.Click), Assert.Single(input.ControlEvents));
        Assert.False(input.GetButton(InputState.Jump));

        player.Poll(input, frame: 2);
        input.EndPoll(2, 1f / 60f);
        Assert.True(input.GetButtonDown(InputState.Jump));
        // The jump was the last event, so the script is used up once frame 2 has been polled.
        Assert.True(player.Finished);
    }

    [Fact]
    public void ScriptedInput_RestartsTheRandomSourceAtTheNextSceneLoad_WhenTheScriptSaysSeed()
    {
        InputScript script = InputScript.Parse("seed 3\n0 Horizontal 1\n0.05 seed 508", "run.txt");
        // The scenes are empty, so no component in them draws random numbers and disturbs the
        // states compared below.
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 3,
            Scenes = new CodeSceneSource().Add("first", _ => { }).Add("next", _ => { }),
            Builds = new BuildList(new[] { "first", "next" }),
        });
        runtime.LoadSceneNow("first");
        // The runtime is passed in because a timed seed acts on its random source, not on the
        // InputState.
        runtime.InputSource = new ScriptedInput(script, runtime: runtime);
        // Five frames reach about 0.083 s, past the seed event at 0.05 s, yet the source must
        // still carry seed 3 because no scene has been loaded since.
        for (int frame = 0; frame < 5; frame++) runtime.RunFrame(1f / 60f);
        runtime.Random.NextUInt();
        Assert.Equal(3UL, runtime.Random.Seed);

        runtime.LoadScene("next");
        runtime.RunFrame(1f / 60f);
        // Comparing the state, not just the seed, shows that the source stands at the very start
        // of the 508 sequence.
        Assert.Equal(new SeededRandom(508).State, runtime.Random.State);
        // Once: the load after it goes on with the same source.
        runtime.Random.NextUInt();
        // The draw before this moved the state on, so a second restart at this load would bring
        // back the starting state of 508 and fail the check below.
        runtime.LoadScene("first");
        runtime.RunFrame(1f / 60f);
        Assert.NotEqual(new SeededRandom(508).State, runtime.Random.State);

        // Without a runtime there is nothing to restart, so a script with a timed seed is refused
        // at construction, before any frame is polled.
        var error = Assert.Throws<ArgumentException>(() => new ScriptedInput(script));
        Assert.Contains("restarts the random source at 0.05 s", error.Message);
    }
}
