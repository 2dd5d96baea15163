/*
 * Routes the command line to a scene check, a soak, a window run or a headless run, and turns the
 * outcome into an exit code. Run strips the scene folders, looks for a command word in first place
 * and otherwise parses the arguments as a plain run. The scene source comes in as a function, so
 * it is built only on the paths that need it. Expected failures before a run starts become one
 * line on the error stream; other exceptions pass through to the caller.
 */
using Riveteer.Headless;

namespace Riveteer;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, GameScenes.Create);

    /// <summary>The whole command line, with its streams and scene source given (tests run it in process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<Engine.ISceneSource> scenes)
    {
        IReadOnlyList<string> sceneFolders;
        try
        {
            // Has to come first: with --scene-folder DIR check, the command word reaches args[0]
            // only once the folder is taken out, and Parse does not know the option.
            args = CommandLine.TakeSceneFolders(args, out sceneFolders);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine($"Riveteer: {e.Message}");
            return ExitCodes.BadArguments;
        }
        // The word counts only in first place; further back it is an option's value or an unknown
        // argument.
        if (args.Count > 0 && args[0] == "check") return Check(args.Skip(1).ToArray(), sceneFolders, output, errors);
        if (args.Count > 0 && args[0] == "soak") return Soak(args.Skip(1).ToArray(), sceneFolders, output, errors, scenes);
        RunOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine($"Riveteer: {e.Message}");
            return ExitCodes.BadArguments;
        }
        // Answered before any scene is read, so help works even when the scenes cannot be loaded.
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            // Where preferences and F12 screenshots go, so a player can find them.
            output.WriteLine($"Data folder: {Engine.DataFolder.Resolve(options.DataFolder)} (preferences.json; F12 screenshots in screenshots/)");
            return ExitCodes.Ok;
        }
        Engine.ISceneSource source;
        try
        {
            source = GameScenes.WithSceneFolders(scenes(), sceneFolders);
        }
        catch (Exception e) when (e is CommandLineException or Engine.SceneLoadException or IOException)
        {
            return StartFailure(e, errors);
        }
        // Both runs start outside the try, so an IOException during play is not reported as a
        // failed start.
        if (!options.Headless) return DesktopRun.Run(options, source, errors);
        return new HeadlessRunner(options, source, output, errors).Run();
    }

    /// <summary>A start that cannot go on, in one line: bad arguments (exit 2), or scenes that cannot be read (exit 1).</summary>
    private static int StartFailure(Exception e, TextWriter errors)
    {
        errors.WriteLine($"Riveteer: {e.Message}");
        // The exception's type alone decides between exit 2 and exit 1.
        return e is CommandLineException ? ExitCodes.BadArguments : ExitCodes.Failed;
    }

    /// <summary>`soak ...`: seeded random runs of the scenes in child processes; exit 0 when none failed.</summary>
    private static int Soak(IReadOnlyList<string> args, IReadOnlyList<string> sceneFolders, TextWriter output, TextWriter errors, Func<Engine.ISceneSource> scenes)
    {
        // Help anywhere in the list wins, because it is looked for before the other arguments are
        // parsed.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Reliability.SoakOptions.Usage);
            return ExitCodes.Ok;
        }
        Reliability.SoakOptions options;
        Engine.ISceneSource source;
        try
        {
            // Parsing comes first, so bad arguments are reported before the scene files are
            // touched.
            options = Reliability.SoakOptions.Parse(args) with { SceneFolders = sceneFolders };
            source = GameScenes.WithSceneFolders(scenes(), sceneFolders);
            // No scenes named means the default ones, which only the source can list.
            if (options.Scenes.Count == 0) options = options with { Scenes = Reliability.SoakCommand.DefaultScenes(source) };
            foreach (string scene in options.Scenes)
            {
                // Every name is tested before the soak begins, so a typing error ends with exit 2
                // instead of showing up as a failed run.
                if (!source.HasScene(scene)) throw new CommandLineException($"soak: there is no scene named '{scene}'.");
            }
        }
        catch (Exception e) when (e is CommandLineException or Engine.SceneLoadException or IOException)
        {
            return StartFailure(e, errors);
        }
        return new Reliability.SoakCommand(options, output).Run();
    }

    /// <summary>`check [FILE...]`: validates scene files without a window; exit 0 when all are sound.</summary>
    private static int Check(IReadOnlyList<string> files, IReadOnlyList<string> sceneFolders, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<string> faults;
        try
        {
            faults = GameScenes.Check(files, sceneFolders);
        }
        catch (Exception e) when (e is Engine.SceneLoadException or IOException)
        {
            errors.WriteLine($"Riveteer check: {e.Message}");
            return ExitCodes.Failed;
        }
        // Faults go to the error stream and the all-clear to the output; one fault is enough for
        // exit 1.
        foreach (string fault in faults) errors.WriteLine(fault);
        if (faults.Count == 0) output.WriteLine("All scene files are sound.");
        return faults.Count == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
