/*
 * Feeds damaged scenes, preferences, input scripts and command lines to their readers. Each fuzz
 * test loops over mutant indices, takes a mutant from Mutator (command lines are changed by
 * MutateArguments) and hands a check to Within, which runs it on another thread under a time limit
 * and puts the mutant's index and description into a failure. The checks tally outcomes by name,
 * and after the loop the test demands a minimum share of refused and of accepted mutants. One more
 * test uses a fixed scene to pin how check and game report a failing first frame.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Riveteer.Engine;
using Riveteer.Input;
using Riveteer.Reliability;
using Riveteer.Tests.Headless;
using Riveteer.Testing;

namespace Riveteer.Tests.Reliability;

/// <summary>
/// Mutated copies of the real files fed to every reader of outside data: the scene loader and
/// `check` (which must agree), the preference store, the input-script reader and the command line.
/// Every mutant must end in one of the documented outcomes (accepted and sound, or refused with
/// one line and its exit code): never an escaped exception, a hang, a trace or a corrupt state
/// taken in silence. The mutants are fixed by a seed and their index; RIVETEER_FUZZ_MUTANTS asks
/// for more of each (the long figure), RIVETEER_FUZZ_SEED for other ones.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    /// <summary>
    /// The Mutator has 12 kinds of mutation chosen by index, so 240 gives each kind 20 turns in a
    /// test that uses it.
    /// </summary>
    private const int DefaultMutants = 240;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Digits only: a sign, a space or a separator makes the parse fail, and then, as for 0, the
    /// default count is used.
    /// </summary>
    private static int Mutants =>
        int.TryParse(Environment.GetEnvironmentVariable("RIVETEER_FUZZ_MUTANTS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultMutants;

    /// <summary>
    /// Unlike the count, 0 is accepted here; an unset variable, or text that is not plain digits,
    /// gives 18.
    /// </summary>
    private static ulong Seed =>
        ulong.TryParse(Environment.GetEnvironmentVariable("RIVETEER_FUZZ_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s) ? s : 18;

    private static string ScenesRoot => ScenePaths.FindScenesRoot();

    /// <summary>A scene of the game or of the test scenes.</summary>
    private static string SceneFile(string name)
    {
        // The game's own scene wins over a test scene of the same name. The second path is
        // returned unchecked, so a misspelt name shows only when the file is read.
        string shipped = Path.Combine(ScenesRoot, name + ".json");
        return File.Exists(shipped) ? shipped : Path.Combine(TestScenes.Folder, name + ".json");
    }

    private static string RepositoryFile(params string[] parts)
    {
        // Tries the path under the scenes folder and then under each parent in turn, up to the
        // root of the file system.
        for (DirectoryInfo? dir = new(ScenesRoot); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine([dir.FullName, .. parts]);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(string.Join('/', parts));
    }

    /// <summary>Runs one mutant's check, failing it (with what the mutant is) on an escaped exception or a hang.</summary>
    private static void Within(Mutant mutant, string file, Action check)
    {
        // Run on a pool thread because a hang can only be noticed from outside it. The wait ends
        // before the caller's loop moves on, so the checks of one test do not overlap; after a
        // time-out the task is left running and the test fails.
        var task = Task.Run(check);
        bool done;
        try
        {
            done = task.Wait(HangLimit);
        }
        catch (AggregateException e) when (e.InnerException is Xunit.Sdk.XunitException failure)
        {
            // An assertion's message says enough, so its trace is dropped; the other handler keeps
            // the whole exception, whose trace shows where it was thrown.
            throw new Xunit.Sdk.XunitException($"mutant {mutant.Index} of {file} ({mutant.What}): {failure.Message}");
        }
        catch (AggregateException e)
        {
            throw new Xunit.Sdk.XunitException($"mutant {mutant.Index} of {file} ({mutant.What}) threw {e.InnerException}");
        }
        if (!done) throw new Xunit.Sdk.XunitException($"mutant {mutant.Index} of {file} ({mutant.What}) did not finish in {HangLimit.TotalSeconds} s");
    }

    /// <summary>
    /// Trimming also takes the carriage return of Windows line ends, and blank lines do not count
    /// as output.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The lines of a failure, without the notices a run gives and goes on (a data folder it cannot use, settings set aside).</summary>
    private static string[] FailureLines(string text) =>
        Lines(text).Where(l => !l.EndsWith("for this run.", StringComparison.Ordinal) && !l.Contains("default settings", StringComparison.Ordinal)
            && !l.Contains("another Riveteer is using", StringComparison.Ordinal)).ToArray();

    // ---- Scenes and templates ----

    private static readonly string[] SceneBases = ["CopterArenaFixture", "TestLevel", "SecondLevel", "EnemyYard", "ItemsYard", "MainMenu", "FirstLevel"];
    /// <summary>
    /// A name added here needs a scene in TemplateUser that places it, or the Contains assertion in
    /// the scene test fails.
    /// </summary>
    private static readonly string[] TemplateBases = ["Hero", "Coin", "Jelly", "NailCopter", "GameUI", "BeerBlock"];

    /// <summary>A scenes folder of its own: the real templates, and each mutant as a scene (or a template and a scene that uses it).</summary>
    private string MakeScenesRoot()
    {
        string root = _folder.File("scenes");
        string templates = Path.Combine(root, SceneFileSource.TemplateFolderName);
        Directory.CreateDirectory(templates);
        // Template mutants are added beside these copies under names of their own, so the copies
        // stay intact for the scenes of later mutants.
        foreach (string file in ScenePaths.TemplateFiles(ScenesRoot)) File.Copy(file, Path.Combine(templates, Path.GetFileName(file)));
        return root;
    }

    /// <summary>
    /// Each mutant is judged twice, by GameScenes.Check on its files and by a headless run of 30
    /// frames, and the two verdicts must match: a fault means exit Failed with the same words in
    /// its one line, no fault means exit Ok.
    /// </summary>
    [Fact]
    public void MutatedScenesAndTemplates_AreLoadedSoundlyOrRefusedInOneLine_AndCheckAgreesWithTheLoader()
    {
        string root = MakeScenesRoot();
        string data = _folder.File("data");
        var mutator = new Mutator(Seed);
        var outcomes = new Dictionary<string, int>();

        for (int i = 0; i < Mutants; i++)
        {
            // Every third index mutates a template. As the Mutator picks its kind by index % 12,
            // templates meet kinds 2, 5, 8 and 11 and scenes meet the other eight.
            bool template = i % 3 == 2;
            // Dividing by 3 numbers the template mutants 0, 1, 2 and so on: index 2 takes Hero, 5
            // takes Coin, and 20 is back at Hero. Scene mutants use the plain index.
            string baseName = template ? TemplateBases[i / 3 % TemplateBases.Length] : SceneBases[i % SceneBases.Length];
            string baseFile = template ? Path.Combine(ScenesRoot, "templates", baseName + ".json") : SceneFile(baseName);
            Mutant mutant = mutator.Make(File.ReadAllBytes(baseFile), i);
            string scene = $"M{i}";
            var checkedFiles = new List<string>();
            if (template)
            {
                // The template under a name of its own, in a copy of the test level that uses it in place of the original.
                string own = $"T{i}";
                // Indices 11, 23 and so on are template mutants with two token swaps, and these
                // also get a reference to their own name.
                byte[] bytes = i % 12 == 11 ? SelfBased(mutant.Bytes, own) : mutant.Bytes;
                // The record is replaced too, so that a failure message describes the bytes that
                // were really written.
                mutant = mutant with { Bytes = bytes, What = i % 12 == 11 ? mutant.What + "; based on itself" : mutant.What };
                string templateFile = Path.Combine(root, "templates", own + ".json");
                File.WriteAllBytes(templateFile, bytes);
                string user = TemplateUser(baseName);
                string level = File.ReadAllText(SceneFile(user)).Replace($"\"template\": \"{baseName}\"", $"\"template\": \"{own}\"", StringComparison.Ordinal);
                // The replacement depends on the exact spacing in the scene file. Had it found
                // nothing, the level would load the undamaged template and the mutant would go
                // untested.
                Assert.Contains($"\"template\": \"{own}\"", level);
                File.WriteAllText(Path.Combine(root, scene + ".json"), level);
                checkedFiles.Add(templateFile);
            }
            else
            {
                File.WriteAllBytes(Path.Combine(root, scene + ".json"), mutant.Bytes);
            }
            // For a template mutant the list now holds two files, the template and the scene
            // through which the run loads it.
            checkedFiles.Add(Path.Combine(root, scene + ".json"));

            Within(mutant, baseFile, () =>
            {
                IReadOnlyList<string> faults = GameScenes.Check(checkedFiles);
                var output = new StringWriter();
                var errors = new StringWriter();
                int exit = Program.Run(["--headless", "--scene", scene, "--frames", "30", "--data-dir", data], output, errors, () => GameScenes.Create(root));
                string[] lines = Lines(errors.ToString());

                // A stack trace spans several lines, so this catches an exception printed whole,
                // whichever verdict follows.
                Assert.True(lines.Length <= 1, $"more than one line (a trace?):\n{errors}");
                if (faults.Count > 0)
                {
                    Assert.True(exit == ExitCodes.Failed, $"check said '{faults[0]}' but the game ran it (exit {exit}): {errors}");
                    Assert.Single(lines);
                    // A fault of the first frames is the run's failure at that frame: the same words after the file's name.
                    const string FirstFrame = "its first frame fails: ";
                    // Only a first-frame fault holds the marker. For 'Bare.json: its first frame
                    // fails: X' the words compared are 'X'; for other faults IndexOf gives -1 and
                    // the whole text is compared.
                    int setUp = faults[0].IndexOf(FirstFrame, StringComparison.Ordinal);
                    string words = setUp >= 0 ? faults[0][(setUp + FirstFrame.Length)..] : faults[0];
                    Assert.True(lines[0].Contains(words, StringComparison.Ordinal), $"check said '{faults[0]}' but the game said '{lines[0]}'");
                    Count(outcomes, "refused by both");
                }
                else
                {
                    Assert.True(exit == ExitCodes.Ok, $"check passed it but the game said (exit {exit}): {errors}");
                    Count(outcomes, "accepted by both and ran");
                }
            });
        }
        // With 240 mutants this asks for at least 25 refused and, on the next line, 13 accepted.
        // Without these floors the test could pass while a change had made every mutant end the
        // same way.
        Assert.True(outcomes.GetValueOrDefault("refused by both") > Mutants / 10, Describe(outcomes));
        Assert.True(outcomes.GetValueOrDefault("accepted by both and ran") > Mutants / 20, Describe(outcomes));
    }

    /// <summary>
    /// Pins the wording that the fuzz test relies on when it strips the marker from a first-frame
    /// fault, using one scene whose failure is known.
    /// </summary>
    [Fact]
    public void Check_FindsWhatTheSceneFirstFramesThrow_AsTheGameDoes()
    {
        string root = MakeScenesRoot();
        // A checkpoint without the volume it needs: the file builds, its first frame throws.
        File.WriteAllText(Path.Combine(root, "Bare.json"), "{ \"objects\": [{ \"name\": \"Checkpoint\", \"components\": [{ \"type\": \"CheckpointController\" }] }] }");

        string fault = Assert.Single(GameScenes.Check([Path.Combine(root, "Bare.json")]));
        var errors = new StringWriter();
        int exit = Program.Run(["--headless", "--scene", "Bare", "--frames", "5", "--data-dir", _folder.File("bare-data")], new StringWriter(), errors, () => GameScenes.Create(root));

        // The fault starts with a path in the temporary folder, which differs between runs, so
        // only its end is compared.
        Assert.EndsWith("Bare.json: its first frame fails: InvalidOperationException: 'Checkpoint': CheckpointController needs a BoxCollider (its volume) on the same object.", fault);
        Assert.Equal(ExitCodes.Failed, exit);
        Assert.Contains("InvalidOperationException: 'Checkpoint': CheckpointController needs a BoxCollider (its volume) on the same object.", Assert.Single(Lines(errors.ToString())));
    }

    /// <summary>A scene that places the template, for its mutants to be loaded in a level.</summary>
    private static string TemplateUser(string template) => template switch
    {
        "Coin" or "BeerBlock" => "ItemsYard",
        "Jelly" or "NailCopter" => "EnemyYard",
        _ => "TestLevel",
    };

    /// <summary>A template that starts from itself: a cycle the loader must refuse, not follow.</summary>
    private static byte[] SelfBased(byte[] bytes, string own)
    {
        string text = Encoding.UTF8.GetString(bytes);
        int brace = text.IndexOf('{');
        // Without a brace there is no object to put the key in, so the mutant stays as it was.
        if (brace < 0) return bytes;
        // The key goes right behind the first brace: with the name T11, '{"a": 1}' becomes
        // '{"template": "T11", "a": 1}'.
        return Encoding.UTF8.GetBytes(text[..(brace + 1)] + $"\"template\": \"{own}\", " + text[(brace + 1)..]);
    }

    private static void Count(Dictionary<string, int> outcomes, string outcome)
    {
        // Called from the pool threads that Within uses, hence the lock on the shared tally.
        lock (outcomes) outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
    }

    private static string Describe(Dictionary<string, int> outcomes) => "outcomes: " + string.Join(", ", outcomes.Select(p => $"{p.Key} {p.Value}"));

    // ---- Preferences ----

    private const string PreferencesFile =
        "{\n  \"ints\": {\n    \"FinishedLevels\": 2,\n    \"FirstTimeGamePlayed\": 1,\n    \"PickedCoins\": 40,\n    \"ReachedCheckpoint\": 1,\n    \"Score\": 900,\n    \"TimeRemaining\": 250\n  },\n" +
        "  \"floats\": {\n    \"PreviousMusicVolume\": 0.5,\n    \"PreviousSoundFXVolume\": -10.25\n  }\n}";

    /// <summary>
    /// The store's log decides what is demanded. Silence claims that the file was read, so each
    /// number in it must come back; one line claims a refusal, so the file must be kept as a backup
    /// and give no values.
    /// </summary>
    [Fact]
    public void MutatedPreferences_AreReadAsWrittenOrSetAsideInOneLine()
    {
        string folder = _folder.File("preferences");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, PreferenceStore.FileName);
        var mutator = new Mutator(Seed);
        var outcomes = new Dictionary<string, int>();

        for (int i = 0; i < Mutants; i++)
        {
            Mutant mutant = mutator.Make(Encoding.UTF8.GetBytes(PreferencesFile), i);
            // Backups of earlier mutants go first, because the check expects exactly one and
            // compares its bytes with this mutant's.
            foreach (string bad in Directory.GetFiles(folder, "*.bad")) File.Delete(bad);
            File.WriteAllBytes(file, mutant.Bytes);

            Within(mutant, "preferences.json", () =>
            {
                var log = new StringWriter();
                PreferenceStore store = PreferenceStore.Open(folder, log);
                string[] lines = Lines(log.ToString());
                Dictionary<string, double>? written = ReadAsJson(mutant.Bytes);
                if (lines.Length == 0)
                {
                    Assert.True(written != null, "a file that is not sound JSON of numbers was taken in silence");
                    foreach ((string key, double value) in written!)
                    {
                        bool isInt = IsIntKey(mutant.Bytes, key);
                        // A missing key reads as NaN, which equals nothing, so the comparison
                        // below fails for it as well.
                        double read = !store.HasKey(key) ? double.NaN : isInt ? store.GetInt(key) : store.GetFloat(key);
                        // A float key holds the written number rounded to 32 bits.
                        double expected = isInt ? value : (float)value;
                        Assert.True(read == expected, $"'{key}' was written {value} and read {read}");
                    }
                    Count(outcomes, "read");
                }
                else
                {
                    string line = Assert.Single(lines);
                    Assert.Contains("could not be read", line);
                    string backup = Assert.Single(Directory.GetFiles(folder, "*.bad"));
                    // The backup must be the same byte for byte, so nothing of the refused file is
                    // lost.
                    Assert.Equal(mutant.Bytes, File.ReadAllBytes(backup));
                    // Score is probed because the unmutated file holds it: finding it would mean
                    // that part of a refused file was used.
                    Assert.False(store.HasKey("Score"), "a refused file still gave values");
                    Count(outcomes, "set aside");
                }
            });
        }
        // Guards against a store that refuses, or accepts, nearly everything.
        Assert.True(outcomes.GetValueOrDefault("set aside") > Mutants / 10, Describe(outcomes));
        Assert.True(outcomes.GetValueOrDefault("read") > Mutants / 20, Describe(outcomes));
    }

    /// <summary>What an independent reading of the file says it holds; null when it is no store of numbers.</summary>
    private static Dictionary<string, double>? ReadAsJson(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        // The JSON parser rejects a UTF-8 byte order mark, so it is stepped over; a file that
        // begins with one can still be sound.
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            // Section names are not looked at here: the keys of all sections go into one
            // dictionary.
            foreach (JsonProperty section in document.RootElement.EnumerateObject())
            {
                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    // A key given twice, in one section or across two, makes the file unsound, as
                    // there would be no single value to compare.
                    if (!values.TryAdd(entry.Name, entry.Value.GetDouble())) return null;
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Malformed text throws JsonException; a section that is no object, or an entry that
            // is no number, throws InvalidOperationException.
            return null;
        }
    }

    /// <summary>
    /// Called only once ReadAsJson has accepted the bytes, with the same options and the same
    /// skipped mark, so parsing succeeds and 'ints', if present, is an object. In the unmutated
    /// file FinishedLevels gives true and PreviousMusicVolume false.
    /// </summary>
    private static bool IsIntKey(byte[] bytes, string key)
    {
        using JsonDocument document = JsonDocument.Parse(bytes.AsMemory()[(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0)..],
            new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return document.RootElement.TryGetProperty("ints", out JsonElement ints) && ints.TryGetProperty(key, out _);
    }

    // ---- Input scripts ----

    [Fact]
    public void MutatedInputScripts_AreReadSoundlyOrRefusedInOneLineNamingTheFile()
    {
        string[] bases =
        [
            RepositoryFile("tests", "playthroughs", "FirstLevelPitRestart.input"),
            RepositoryFile("tests", "fixtures", "input", "main-menu-to-first-level.txt"),
        ];
        var mutator = new Mutator(Seed);
        var outcomes = new Dictionary<string, int>();

        for (int i = 0; i < Mutants; i++)
        {
            string baseFile = bases[i % bases.Length];
            Mutant mutant = mutator.Make(File.ReadAllBytes(baseFile), i);
            // Four file names are used in turn, each overwritten by a later mutant, so the folder
            // does not grow with the mutant count.
            string file = _folder.File($"script{i % 4}.input");
            File.WriteAllBytes(file, mutant.Bytes);

            Within(mutant, Path.GetFileName(baseFile), () =>
            {
                InputScript script;
                try
                {
                    // Only InputScriptException counts as a refusal; any other exception leaves
                    // the check and fails the mutant in Within.
                    script = InputScript.Load(file);
                }
                catch (InputScriptException e)
                {
                    Assert.DoesNotContain('\n', e.Message);
                    Assert.StartsWith(file, e.Message);
                    Count(outcomes, "refused");
                    return;
                }
                // Starting from 0 also rules out a negative first time. Equal times are allowed,
                // so events may share a moment.
                double last = 0;
                foreach (TimedInputEvent e in script.Events)
                {
                    Assert.True(double.IsFinite(e.Time) && e.Time >= last, $"event time {e.Time} after {last}");
                    last = e.Time;
                    Assert.True(float.IsFinite(e.Event.AxisValue) && Math.Abs(e.Event.AxisValue) <= 1f, $"axis value {e.Event.AxisValue}");
                }
                // What was read writes back to the same script.
                var written = new StringWriter();
                script.Write(written);
                InputScript again = InputScript.Parse(written.ToString(), "again");
                Assert.Equal(script.Seed, again.Seed);
                // Frame and event are compared pair by pair, so a lost, added or reordered event
                // fails; Time is not part of the comparison.
                Assert.Equal(script.Events.Select(e => (e.Frame, e.Event)), again.Events.Select(e => (e.Frame, e.Event)));
                Count(outcomes, "read");
            });
        }
        // Here both floors are a tenth, so of 240 mutants at least 25 must be refused and at least
        // 25 read.
        Assert.True(outcomes.GetValueOrDefault("refused") > Mutants / 10, Describe(outcomes));
        Assert.True(outcomes.GetValueOrDefault("read") > Mutants / 10, Describe(outcomes));
    }

    // ---- Command line ----

    private static readonly string[] OddArguments =
    [
        "", " ", "-", "--", "---headless", "--HEADLESS", "-h", "0", "-1", "1e999", "NaN", "Infinity", "99999999999999999999", "18446744073709551616",
        "\0", "é", "--frames", "--pref", "--monkey-play", "--input", "=", "A=", "=1", "A=1=2", "A=0x10", "A= 1", "A=1e39", "A=-0", "Yard", "Nowhere", "../..",
        new string('x', 3000),
    ];

    /// <summary>
    /// The parser is tried first, by itself. What it accepts must keep the rules asserted here, and
    /// only lines judged runnable go on to Program.Run, which gets the same arguments.
    /// </summary>
    [Fact]
    public void MutatedCommandLines_RunOrAreRefusedInOneLineWithExitTwo()
    {
        string data = _folder.File("cli-data");
        string script = _folder.File("cli.input");
        File.WriteAllText(script, "seed 3\n0 Horizontal 1\n0.2 Jump down\n");
        string[][] bases =
        [
            ["--headless", "--scene", RunFixture.SceneName, "--frames", "30", "--seed", "5", "--data-dir", data, "--pref", "Score=3", "--monkey", "7"],
            ["--headless", "--scene", RunFixture.SceneName, "--seconds", "0.5", "--input", script, "--record", _folder.File("cli.rec"), "--report", _folder.File("cli.json"), "--data-dir", data],
            ["--headless", "--scene", RunFixture.SceneName, "--frames", "20", "--monkey-play", "3", "--pref", "PreviousMusicVolume=-10.5", "--no-ads", "--data-dir", data],
        ];
        var outcomes = new Dictionary<string, int>();

        for (int i = 0; i < Mutants; i++)
        {
            // Arguments do not go through the Mutator, so each mutant gets a generator from seed
            // and index here: seed 18 and index 5 give 142547. The unchecked cast lets large seeds
            // wrap instead of throwing.
            var random = new Random(unchecked((int)(Seed * 7919 + (ulong)i)));
            // A fresh list, because MutateArguments edits it in place and the base is used again.
            List<string> args = [.. bases[i % bases.Length]];
            string what = MutateArguments(args, random);
            // Holds no bytes; it only carries the index and the description to Within.
            var mutant = new Mutant(i, [], what);

            Within(mutant, "a command line", () =>
            {
                RunOptions options;
                try
                {
                    options = CommandLine.Parse(args);
                }
                catch (CommandLineException e)
                {
                    Assert.DoesNotContain('\n', e.Message);
                    Count(outcomes, "refused by the parser");
                    return;
                }
                if (options.Headless) Assert.True(options.Frames > 0);
                // An input file and a monkey seed exclude each other, so a mutant that brings both
                // together must have been refused.
                Assert.False(options.InputFile != null && options.MonkeySeed != null);
                foreach (string? path in new[] { options.InputFile, options.RecordFile, options.ReportFile, options.DataFolder })
                {
                    Assert.True(path == null || path.Length > 0, $"the empty path was taken");
                }
                // Only runs that stay short, headless and inside this test's folder are run for real.
                bool runnable = options.Headless && options.Frames <= 120 && options.ScreenshotFile == null
                    && new[] { options.InputFile, options.RecordFile, options.ReportFile, options.DataFolder }.All(p => p == null || p.StartsWith(_folder.Path, StringComparison.Ordinal));
                if (!runnable)
                {
                    Count(outcomes, "accepted by the parser");
                    return;
                }
                var output = new StringWriter();
                var errors = new StringWriter();
                int exit = Program.Run(args, output, errors, RunFixture.Scenes);
                // A mutated data folder can add a notice to the real failure, and that must not
                // count as a second line.
                string[] lines = FailureLines(errors.ToString());
                Assert.True(exit is ExitCodes.Ok or ExitCodes.Failed or ExitCodes.BadArguments, $"exit {exit}");
                if (exit != ExitCodes.Ok) Assert.True(lines.Length == 1, $"exit {exit} with {lines.Length} lines:\n{errors}");
                // The exit code becomes part of the outcome's name. The floor below looks for
                // 'ran, exit 0', so it relies on ExitCodes.Ok being 0.
                Count(outcomes, $"ran, exit {exit}");
            });
        }
        Assert.True(outcomes.GetValueOrDefault("refused by the parser") > Mutants / 10, Describe(outcomes));
        Assert.True(outcomes.GetValueOrDefault("ran, exit 0") > Mutants / 20, Describe(outcomes));
    }

    private static string MutateArguments(List<string> args, Random random)
    {
        // Needs a list that is not empty. The draws come in a fixed order (place, kind, then
        // details), so adding or moving one changes what a given seed and index produce.
        int at = random.Next(args.Count);
        switch (random.Next(5))
        {
            case 0:
                string dropped = args[at];
                args.RemoveAt(at);
                return $"'{dropped}' dropped";
            case 1:
                // The copy pushes the argument to at + 1, so args[at] below still names the right
                // one.
                args.Insert(at, args[at]);
                return $"'{args[at]}' given twice";
            case 2:
                // May equal at, which leaves the command line as it was.
                int other = random.Next(args.Count);
                (args[at], args[other]) = (args[other], args[at]);
                return $"arguments {at} and {other} swapped";
            case 3:
                string odd = OddArguments[random.Next(OddArguments.Length)];
                string was = args[at];
                args[at] = odd;
                // Cut to 20 characters, or the argument of 3000 would fill the message.
                return $"'{was}' became '{(odd.Length > 20 ? odd[..20] + "..." : odd)}'";
            default:
                string added = OddArguments[random.Next(OddArguments.Length)];
                // Goes in front of an existing argument, so an added one is never last.
                args.Insert(at, added);
                return $"'{(added.Length > 20 ? added[..20] + "..." : added)}' added at {at}";
        }
    }
}
