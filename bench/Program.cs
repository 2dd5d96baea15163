namespace Riveteer.Bench;

/// <summary>Runs every benchmark, prints the table and, with --json FILE, writes the figures by name.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? jsonPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--json" && i + 1 < args.Length) jsonPath = args[++i];
            else
            {
                Console.Error.WriteLine($"Riveteer.Bench: unknown argument '{args[i]}'; usage: [--json FILE]");
                return 2;
            }
        }

        var report = new BenchReport();
        HeadlessBench.Run(report);
        PhysicsBench.Run(report);
        DrawBench.Run(report);
        FirstLevelBench.Run(report);

        report.PrintTable(Console.Out);
        if (jsonPath != null) report.WriteJson(jsonPath);
        return 0;
    }
}
