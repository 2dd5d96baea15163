namespace Riveteer.Bench;

/// <summary>
/// Runs every benchmark (or, with --only GROUP, the one whose figures start with GROUP), prints
/// the table and, with --json FILE, writes the figures by name.
/// </summary>
public static class Program
{
    private static readonly string[] Groups = { "headless", "physics", "draw", "FirstLevel", "SecondLevel", "ThirdLevel", "stress", "input", "startup", "reliability" };

    public static int Main(string[] args)
    {
        string? jsonPath = null;
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--json" && i + 1 < args.Length) jsonPath = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else
            {
                Console.Error.WriteLine($"Riveteer.Bench: unknown argument '{args[i]}'; usage: [--json FILE] [--only {string.Join("|", Groups)}]");
                return 2;
            }
        }
        if (only != null && Array.IndexOf(Groups, only) < 0)
        {
            Console.Error.WriteLine($"Riveteer.Bench: there is no benchmark '{only}'; the benchmarks are {string.Join(", ", Groups)}.");
            return 2;
        }

        var report = new BenchReport();
        if (only is null or "headless") HeadlessBench.Run(report);
        if (only is null or "physics") PhysicsBench.Run(report);
        if (only is null or "draw") DrawBench.Run(report);
        if (only is null or "FirstLevel") new LevelBench("FirstLevel").Run(report);
        if (only is null or "SecondLevel") new LevelBench("SecondLevel").Run(report);
        // The foundry's recording plays it from the start lift past the checkpoint into lava (about 45 s in) and
        // restarts there: frames 600 to 2600 are the play before the fall, without the reload.
        if (only is null or "ThirdLevel") new LevelBench("ThirdLevel", "ThirdLevelLavaRestart.input", measuredFrames: 2000).Run(report);
        if (only is null or "stress") StressBench.Run(report);
        if (only is null or "input") InputLatencyBench.Run(report);
        if (only is null or "startup") StartupBench.Run(report);
        if (only is null or "reliability") ReliabilityBench.Run(report);

        report.PrintTable(Console.Out);
        if (jsonPath != null) report.WriteJson(jsonPath);
        return 0;
    }
}
