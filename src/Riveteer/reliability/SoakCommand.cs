/*
 * Turns the arguments of `soak` into options and carries them through to a summary table and an
 * exit code. Parse checks the arguments, Run deals out pairs of scene and seed to worker tasks,
 * and each task waits in RunOne for one child process and judges it by its exit code and error
 * stream. The lists of runs, the seeds and the output writer are used only by the thread inside
 * Run, so they need no lock. Failure on a SoakRun is the verdict: null means a clean run, and it
 * decides whether the recording stays, what the summary counts and which exit code comes back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Riveteer.Engine;

namespace Riveteer.Reliability;

/// <summary>What `Riveteer soak` is asked to do.</summary>
public sealed record SoakOptions
{
    public const int DefaultProcesses = 4;
    public const double DefaultRunSeconds = 600;

    /// <summary>Wall time to keep starting runs for; null when a fixed number of runs is asked for.</summary>
    public TimeSpan? Duration { get; init; }
    /// <summary>Runs of each scene; null when the soak runs for a time.</summary>
    public int? RunsPerScene { get; init; }
    /// <summary>
    /// Parse leaves this empty when --scenes is absent. It must hold at least one name before Run,
    /// which picks a scene by the turn modulo this count.
    /// </summary>
    public IReadOnlyList<string> Scenes { get; init; } = Array.Empty<string>();
    public int Processes { get; init; } = DefaultProcesses;
    /// <summary>Game seconds of each run.</summary>
    public double RunSeconds { get; init; } = DefaultRunSeconds;
    /// <summary>
    /// The seed every scene starts from; each scene then counts up on its own, so scenes are tried
    /// with the same seeds.
    /// </summary>
    public ulong FirstSeed { get; init; } = 1;
    /// <summary>The exploring monkey (menus, quit) in place of the one that plays and stays in the level.</summary>
    public bool Explore { get; init; }
    /// <summary>Where each failed run's recording is kept.</summary>
    public string? OutputFolder { get; init; }
    /// <summary>Extra scene folders (the command's --scene-folder), passed on to every run.</summary>
    public IReadOnlyList<string> SceneFolders { get; init; } = Array.Empty<string>();

    public const string Usage =
        "usage: Riveteer soak (--hours H | --minutes M | --runs N) [--scenes A,B,...] [--processes P] [--run-seconds S]\n" +
        "                     [--first-seed N] [--explore] [--out DIR] [--scene-folder DIR]...";

    /// <summary>Reads the soak's arguments (after the word "soak").</summary>
    public static SoakOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults and replaces the record at each option, so an option that is
        // left out keeps its default and a repeated one takes its last value.
        var options = new SoakOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--hours": options = options with { Duration = TimeSpan.FromHours(Positive(arg, Value(args, ref i), 1000)) }; break;
                case "--minutes": options = options with { Duration = TimeSpan.FromMinutes(Positive(arg, Value(args, ref i), 60000)) }; break;
                case "--runs": options = options with { RunsPerScene = (int)Whole(arg, Value(args, ref i), 1, 1_000_000) }; break;
                case "--scenes":
                    // Blank entries are dropped and names trimmed, so "A, ,B" gives A and B, while
                    // "," gives nothing and is refused below.
                    string[] scenes = Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (scenes.Length == 0) throw new CommandLineException("--scenes expects scene names separated by commas.");
                    options = options with { Scenes = scenes };
                    break;
                case "--processes": options = options with { Processes = (int)Whole(arg, Value(args, ref i), 1, 256) }; break;
                case "--run-seconds": options = options with { RunSeconds = Positive(arg, Value(args, ref i), 1e7) }; break;
                // The upper bound is long.MaxValue because Whole works in long; with 0 as the
                // least value the cast to ulong loses nothing.
                case "--first-seed": options = options with { FirstSeed = (ulong)Whole(arg, Value(args, ref i), 0, long.MaxValue) }; break;
                case "--explore": options = options with { Explore = true }; break;
                case "--out": options = options with { OutputFolder = Value(args, ref i) }; break;
                default: throw new CommandLineException($"soak: unknown argument '{arg}' (try --help).");
            }
        }
        // The two null tests are equal when both lengths are given or neither is, so this refuses
        // both cases. MayStartAnother relies on it: without RunsPerScene it reads Duration without
        // a check.
        if ((options.Duration == null) == (options.RunsPerScene == null))
        {
            throw new CommandLineException("soak needs its length: --hours H, --minutes M or --runs N (one of them).");
        }
        return options;
    }

    /// <summary>
    /// Returns the argument after the option and moves the caller's index onto it, so the loop's
    /// own i++ then lands on the next option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        // A following "--" word counts as a missing value, so "--out --explore" is refused instead
        // of naming a folder "--explore". A single dash gets through here; "-5" is turned down
        // later by Positive or Whole.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            throw new CommandLineException($"soak: {name} needs a value.");
        }
        return args[++i];
    }

    private static double Positive(string name, string text, double most)
    {
        // IsFinite is needed beside the range tests because NaN compares false with everything and
        // would pass both. The invariant culture keeps "0.5" the same number on every machine.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value) || value <= 0 || value > most)
        {
            throw new CommandLineException($"soak: {name} expects a number above 0 and at most {most.ToString(CultureInfo.InvariantCulture)}, got '{text}'.");
        }
        return value;
    }

    private static long Whole(string name, string text, long least, long most)
    {
        // NumberStyles.None takes digits alone: signs, spaces and separators such as "1,000" fail
        // to parse.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value < least || value > most)
        {
            throw new CommandLineException($"soak: {name} expects a whole number from {least} to {most}, got '{text}'.");
        }
        return value;
    }
}

/// <summary>One finished run of a soak.</summary>
public sealed record SoakRun(string Scene, ulong Seed, int ExitCode, long PhysicsSteps, string? Failure, string? Recording, TimeSpan Wall);

/// <summary>
/// `Riveteer soak`: seeded random runs of every scene asked for, in parallel child processes of
/// this executable, each with a fresh data folder, until the time is spent (or a fixed number of
/// runs is done). It prints per scene the runs, hours of game time, physics steps and failures,
/// and for each failure its first line and the command that reproduces it. A run that takes more
/// wall time than its own length of game time plus two minutes counts as hung and is killed.
/// </summary>
public sealed partial class SoakCommand
{
    public const int ExitClean = 0;
    public const int ExitFailures = 1;
    private static readonly TimeSpan HangAllowance = TimeSpan.FromMinutes(2);

    private readonly SoakOptions _options;
    private readonly TextWriter _output;
    private readonly string _host;
    private readonly string _game;

    public SoakCommand(SoakOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
        (_host, _game) = GameExecutable();
    }

    /// <summary>The scenes a soak covers unless told otherwise: every level of the build list, and the copter arena fixture when a scene folder holds it.</summary>
    public static IReadOnlyList<string> DefaultScenes(ISceneSource scenes)
    {
        var names = new List<string>();
        foreach (string name in BuildList.GameScenes)
        {
            // The first entry of the build list is left out, and so is any scene the source does
            // not have.
            if (name != BuildList.GameScenes[0] && scenes.HasScene(name)) names.Add(name);
        }
        if (scenes.HasScene("CopterArenaFixture")) names.Add("CopterArenaFixture");
        return names;
    }

    /// <summary>This executable as a child process: the dotnet host and the game's assembly beside this one.</summary>
    private static (string Host, string Game) GameExecutable()
    {
        string? process = Environment.ProcessPath;
        // When this process runs under the dotnet host, the same host file starts the children;
        // otherwise "dotnet" is left for the system to find by name. Either way the game's dll is
        // the first argument.
        string host = process != null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
        return (host, Path.Combine(AppContext.BaseDirectory, "Riveteer.dll"));
    }

    /// <summary>
    /// Empty until Run has finished, then in the order the runs ended, not the order they started.
    /// </summary>
    public IReadOnlyList<SoakRun> Results { get; private set; } = Array.Empty<SoakRun>();

    public int Run()
    {
        // The process id in the default name keeps soaks running at the same time in separate
        // folders.
        string output = _options.OutputFolder ?? Path.Combine(Path.GetTempPath(), "riveteer-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(output);
        string dataRoot = Path.Combine(output, "data");
        var results = new List<SoakRun>();
        var running = new List<Task<SoakRun>>();
        var clock = Stopwatch.StartNew();
        var nextSeed = new ulong[_options.Scenes.Count];
        Array.Fill(nextSeed, _options.FirstSeed);
        int turn = 0;
        long started = 0;

        _output.WriteLine(FormattableString.Invariant(
            $"Riveteer soak: {string.Join(", ", _options.Scenes)}; {(_options.Explore ? "exploring" : "playing")} monkey, {_options.RunSeconds:0.##} s runs, {_options.Processes} processes; recordings in {output}"));
        while (true)
        {
            // Fills every free slot before waiting. A finished run frees one slot, and the limit
            // is tested again before each start.
            while (running.Count < _options.Processes && MayStartAnother(clock.Elapsed, started))
            {
                // Scenes take turns: with three scenes and first seed 1, the starts are scene 0, 1
                // and 2 with seed 1, then scene 0 with seed 2. Both locals are declared inside the
                // loop so that each task captures its own pair.
                int scene = turn++ % _options.Scenes.Count;
                ulong seed = nextSeed[scene]++;
                running.Add(Task.Run(() => RunOne(_options.Scenes[scene], seed, output, dataRoot)));
                started++;
            }
            // Nothing running after the fill means no more runs may start, so this is the way out;
            // runs still going when the time is up are waited for.
            if (running.Count == 0) break;
            Task<SoakRun> done = Task.WhenAny(running).GetAwaiter().GetResult();
            running.Remove(done);
            // The task is already complete, so this does not block; it rethrows whatever RunOne
            // threw, which ends the soak.
            SoakRun run = done.GetAwaiter().GetResult();
            results.Add(run);
            if (run.Failure != null) _output.WriteLine($"  failed: {run.Scene} seed {run.Seed}: {run.Failure}");
        }
        TryDelete(dataRoot);
        Results = results;
        PrintSummary(results, clock.Elapsed);
        // Goes by Failure and not by the child's exit code, since a run that exits 0 but writes to
        // its error stream also counts as failed.
        return results.Exists(r => r.Failure != null) ? ExitFailures : ExitClean;
    }

    /// <summary>
    /// A fixed number of runs counts starts over all scenes: 5 runs of 3 scenes allow 15, and the
    /// turns in Run share them evenly. The product is taken in long so that it cannot overflow int.
    /// A duration only stops new starts.
    /// </summary>
    private bool MayStartAnother(TimeSpan elapsed, long started) =>
        _options.RunsPerScene is { } runs ? started < (long)runs * _options.Scenes.Count : elapsed < _options.Duration!.Value;

    private SoakRun RunOne(string scene, ulong seed, string output, string dataRoot)
    {
        // The data folder and the recording both take this name, so it must differ between runs
        // that share an output folder.
        string name = $"{scene}-{seed}";
        string data = Path.Combine(dataRoot, name);
        string recording = Path.Combine(output, name + ".input");
        var start = new ProcessStartInfo(_host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(_game);
        foreach (string argument in RunArguments(scene, seed)) start.ArgumentList.Add(argument);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--record");
        start.ArgumentList.Add(recording);

        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started as a child process");
        // Both streams are read from the start, while the child runs. A child that filled an
        // unread pipe would block on its next write and look hung.
        Task<string> standardOutput = process.StandardOutput.ReadToEndAsync();
        Task<string> standardError = process.StandardError.ReadToEndAsync();
        // With the default 600 game seconds the limit is 720 s of wall time.
        TimeSpan limit = TimeSpan.FromSeconds(_options.RunSeconds) + HangAllowance;
        bool exited = process.WaitForExit(limit);
        if (!exited)
        {
            // Takes down the child's own children too, then waits for the end, so that the streams
            // can close and the data folder can be deleted.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        string text = standardOutput.GetAwaiter().GetResult();
        string errors = standardError.GetAwaiter().GetResult();
        TryDelete(data);

        string? failure = null;
        long steps = StepsOf(text);
        if (!exited)
        {
            failure = FormattableString.Invariant($"hung: no end after {limit.TotalSeconds:0} s of wall time");
        }
        else if (process.ExitCode != 0)
        {
            failure = FirstLine(errors) ?? $"exit {process.ExitCode} with nothing on the error stream";
            // A failed run may end without its step count, so the steps are worked out from the
            // frame in the message, at five steps to six frames: frame 1200 gives 1000.
            // Multiplying first keeps the integer division from losing more than the last
            // fraction.
            if (FailedFrame().Match(failure) is { Success: true } m) steps = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 5 / 6;
        }
        else if (FirstLine(errors) is { } warning)
        {
            // A clean exit that still complains (a preference file set aside, a missing clip) is worth a look.
            failure = "exit 0 but said: " + warning;
        }
        // Only a failed run keeps its recording, and only then does the result carry its path.
        if (failure == null) TryDeleteFile(recording);
        // A killed run reports -1 in place of an exit code.
        return new SoakRun(scene, seed, exited ? process.ExitCode : -1, steps, failure, failure != null ? recording : null, clock.Elapsed);
    }

    /// <summary>The game's arguments for one run (without data folder and recording), as the reproduction gives them.</summary>
    public IEnumerable<string> RunArguments(string scene, ulong seed)
    {
        var arguments = new List<string>();
        foreach (string folder in _options.SceneFolders)
        {
            arguments.Add(CommandLine.SceneFolderOption);
            arguments.Add(folder);
        }
        // RunOne and the printed reproduction both use this list, so an argument that changes the
        // course of a run belongs here, not in RunOne. Numbers are written in the invariant
        // culture for the child to read back.
        arguments.AddRange([
            "--headless", "--scene", scene, "--seconds", _options.RunSeconds.ToString(CultureInfo.InvariantCulture),
            _options.Explore ? "--monkey" : "--monkey-play", seed.ToString(CultureInfo.InvariantCulture),
        ]);
        return arguments;
    }

    /// <summary>
    /// Takes the first match in the child's standard output, or 0 when there is none, as when a run
    /// was killed before it printed the count.
    /// </summary>
    private static long StepsOf(string output)
    {
        Match m = PhysicsSteps().Match(output);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Trimming also removes the carriage return that splitting on '\n' leaves on Windows. Null
    /// means the text was empty or blank, which RunOne reads as no complaint.
    /// </summary>
    private static string? FirstLine(string text)
    {
        foreach (string line in text.Split('\n'))
        {
            if (line.Trim().Length > 0) return line.Trim();
        }
        return null;
    }

    private void PrintSummary(List<SoakRun> results, TimeSpan elapsed)
    {
        _output.WriteLine();
        _output.WriteLine($"{"scene",-22}{"runs",8}{"game hours",12}{"physics steps",16}{"failures",10}");
        long allSteps = 0;
        int allRuns = 0, allFailures = 0;
        // Goes by the scenes asked for, not by the results, so a scene without a finished run
        // still gets its row of zeros.
        foreach (string scene in _options.Scenes)
        {
            int runs = 0, failures = 0;
            long steps = 0;
            foreach (SoakRun r in results)
            {
                if (r.Scene != scene) continue;
                runs++;
                steps += r.PhysicsSteps;
                if (r.Failure != null) failures++;
            }
            allRuns += runs;
            allSteps += steps;
            allFailures += failures;
            _output.WriteLine(FormattableString.Invariant($"{scene,-22}{runs,8}{Hours(steps),12:0.00}{steps,16}{failures,10}"));
        }
        _output.WriteLine(FormattableString.Invariant($"{"all",-22}{allRuns,8}{Hours(allSteps),12:0.00}{allSteps,16}{allFailures,10}"));
        _output.WriteLine(FormattableString.Invariant($"wall time {elapsed.TotalMinutes:0.0} min"));
        foreach (SoakRun r in results)
        {
            if (r.Failure == null) continue;
            _output.WriteLine();
            _output.WriteLine($"{r.Scene} seed {r.Seed}: {r.Failure}");
            _output.WriteLine($"  reproduce: dotnet run -c Release --project src/Riveteer -- {string.Join(' ', RunArguments(r.Scene, r.Seed))}");
            _output.WriteLine($"  recording: {r.Recording} (replay with --input)");
        }
    }

    /// <summary>
    /// Turns steps into hours of game time through the length of one step; the cast makes the
    /// product a double, which keeps large totals precise.
    /// </summary>
    private static double Hours(long physicsSteps) => physicsSteps * (double)GameClock.PhysicsStepLength / 3600.0;

    /// <summary>
    /// Cleaning up is best effort: a folder still in use or without access is left behind, and
    /// neither a run nor the soak fails for it.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDeleteFile(string file)
    {
        try
        {
            // Needs no test for existence, since File.Delete does nothing when the file is
            // missing.
            File.Delete(file);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Tied to the wording the game prints; if that changes, StepsOf finds nothing and the summary
    /// shows 0 steps.
    /// </summary>
    [GeneratedRegex(@"(\d+) physics steps")]
    private static partial Regex PhysicsSteps();

    /// <summary>
    /// Matched against the first line of the error stream only, so the frame must stand on that
    /// line to be counted.
    /// </summary>
    [GeneratedRegex(@"failed at frame (\d+)")]
    private static partial Regex FailedFrame();
}
