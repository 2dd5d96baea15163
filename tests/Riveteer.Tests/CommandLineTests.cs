/*
 * Checks how command lines become run options and how bad ones are refused. Preference overrides
 * and run lengths are parsed directly, while faults go through a whole run, because some of them,
 * such as an unknown scene or an unreadable script, depend on more than the text of the arguments.
 * A refused command line ends with exit code 2 and a single line on the error output.
 */
using Riveteer.Tests.Headless;

namespace Riveteer.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("Score=3", false, 3, 0f)]
    [InlineData("FinishedLevels=+2", false, 2, 0f)]
    [InlineData("Offset=-7", false, -7, 0f)]
    [InlineData("PreviousMusicVolume=-10.5", true, 0, -10.5f)]
    [InlineData("Whole=2.0", true, 0, 2f)]
    [InlineData("Big=1e3", true, 0, 1000f)]
    [InlineData(" Spaced = 4 ", false, 4, 0f)]
    public void PreferenceOverride_KeepsTypeAsWritten_WhenValueIsANumber(string text, bool isFloat, int intValue, float floatValue)
    {
        PreferenceOverride parsed = PreferenceOverride.Parse(text);

        // The way the number is written decides its type, not its value: 2.0 and 1e3 are whole
        // numbers but count as floats, while +2 is an int.
        Assert.Equal(isFloat, parsed.IsFloat);
        // The field of the other type stays 0, so both are compared in each case.
        Assert.Equal(intValue, parsed.IntValue);
        Assert.Equal(floatValue, parsed.FloatValue);
        // The key loses the blanks around it, so ' Spaced = 4 ' is stored under 'Spaced'.
        Assert.Equal(text.Split('=')[0].Trim(), parsed.Key);
    }

    [Theory]
    [InlineData("--pref Score", "--pref expects KEY=VALUE, got 'Score'")]
    [InlineData("--pref =3", "--pref expects KEY=VALUE")]
    [InlineData("--pref Score=", "'' is neither an int nor a float")]
    [InlineData("--pref Score=lots", "'lots' is neither an int nor a float")]
    [InlineData("--pref Score=NaN", "'NaN' is neither an int nor a float")]
    [InlineData("--pref Score=99999999999", "does not fit a 32-bit int")]
    [InlineData("--headless --scene Yard", "--frames N or --seconds S")]
    [InlineData("--headless --frames 0", "--frames expects a whole number above 0, got '0'")]
    [InlineData("--headless --frames ten", "got 'ten'")]
    [InlineData("--headless --seconds -1", "--seconds expects a number of seconds above 0")]
    [InlineData("--headless --frames 5 --seconds 1", "not both")]
    [InlineData("--headless --frames 5 --seed -3", "--seed expects a whole number")]
    [InlineData("--headless --frames 5 --scene", "--scene needs a value")]
    [InlineData("--headless --frames 5 --report --seed 3", "--report needs a value")]
    [InlineData("--headless --frames 5 --input a.txt --monkey 3", "cannot be combined")]
    [InlineData("--headless --frames 5 --input a.txt --monkey-play 3", "cannot be combined")]
    [InlineData("--headless --frames 5 --monkey 3 --monkey-play 4", "give one of --monkey and --monkey-play, once")]
    [InlineData("--screenshot s.png", "--screenshot needs the frame to capture")]
    [InlineData("--headless --frames 5 --screenshot s.png", "--screenshot belongs to window runs")]
    [InlineData("--fast", "unknown argument '--fast'")]
    [InlineData("--headless --frames 5 --scene Nowhere", "there is no scene named 'Nowhere'")]
    [InlineData("--headless --frames 5 --input /nonexistent/script.txt", "/nonexistent/script.txt: cannot be read")]
    [InlineData("--headless --frames 5 --input \"\"", "--input needs a path, got an empty one")]
    [InlineData("--headless --frames 5 --report \"\"", "--report needs a path")]
    [InlineData("--headless --frames 5 --record \"\"", "--record needs a path")]
    [InlineData("--headless --frames 5 --data-dir \"\"", "--data-dir needs a path")]
    [InlineData("--frames 5 --screenshot \"\"", "--screenshot needs a path")]
    [InlineData("--headless --frames 5 --scene-folder /nonexistent/scenes", "--scene-folder: '/nonexistent/scenes' is not a folder")]
    [InlineData("--headless --frames 5 --scene-folder", "--scene-folder needs a value")]
    [InlineData("--scene-folder \"\" --headless --frames 5", "--scene-folder needs a path")]
    [InlineData("--scene-folder / --headless --frames 5", "--scene-folder adds scene files, and this run's scenes are not read from files")]
    public void Run_ExitsWithOneLine_WhenArgumentsAreBad(string commandLine, string message)
    {
        // "" stands for an empty argument, as a shell passes it.
        RunResult result = RunResult.Of(commandLine.Split(' ').Select(a => a == "\"\"" ? "" : a).ToArray());

        // Code 2 marks bad arguments, as opposed to the 1 of a run that started and then failed.
        Assert.Equal(2, result.ExitCode);
        // Single fails on no line as well as on several, so a stack trace or a second message
        // would be noticed.
        string line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Riveteer: ", line);
        // The test data may give just the telling part of a message, so it is searched for and not
        // compared whole.
        Assert.Contains(message, line);
    }

    [Theory]
    [InlineData("--seconds 10", 600)]
    [InlineData("--seconds 0.5", 30)]
    [InlineData("--frames 7", 7)]
    public void Parse_CountsSixtyFramesASecond_WhenLengthIsGiven(string length, long frames)
    {
        // The text is split at blanks, so '--seconds 0.5' arrives as two arguments and gives 0.5 ×
        // 60 = 30 frames.
        RunOptions options = CommandLine.Parse(("--headless " + length).Split(' '));

        Assert.Equal(frames, options.Frames);
    }

    [Fact]
    public void Help_NamesTheDataFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "riveteer-help-data");
        var output = new StringWriter();
        // The scene source throws when it is asked, so this passes only if the help is printed
        // without loading scenes.
        Assert.Equal(0, Program.Run(["--help", "--data-dir", folder], output, new StringWriter(), () => throw new InvalidOperationException("no scenes are needed for --help")));
        Assert.Contains("usage: Riveteer", output.ToString());
        // The help shows the folder that this command line would use, as a full path, so
        // --data-dir has to be read before the help is written.
        Assert.Contains($"Data folder: {Path.GetFullPath(folder)}", output.ToString());
    }
}
