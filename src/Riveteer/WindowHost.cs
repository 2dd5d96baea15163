namespace Riveteer;

/// <summary>Plays the game in a desktop window; the window backend plugs in here.</summary>
public static class WindowHost
{
    public static int Run(RunOptions options, TextWriter errors)
    {
        errors.WriteLine("Riveteer: the game window is not available in this build yet; use --headless.");
        return 2;
    }
}
