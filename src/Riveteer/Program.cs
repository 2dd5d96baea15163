using Riveteer.Headless;

namespace Riveteer;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, GameScenes.Create);

    /// <summary>The whole command line, with its streams and scene source given (tests run it in process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<Engine.ISceneSource> scenes)
    {
        RunOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine($"Riveteer: {e.Message}");
            return HeadlessRunner.ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return HeadlessRunner.ExitOk;
        }
        if (!options.Headless) return WindowHost.Run(options, errors);
        return new HeadlessRunner(options, scenes(), output, errors).Run();
    }
}
