namespace Riveteer.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var report = new BenchReport();
        PhysicsBench.Run(report);
        report.PrintTable(Console.Out);
        report.WriteJson(args.Length > 0 ? args[0] : "bench.json");
        return 0;
    }
}
