namespace Riveteer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Riveteer: the window comes with the desktop backend; use --headless for now.");
        return 0;
    }
}
