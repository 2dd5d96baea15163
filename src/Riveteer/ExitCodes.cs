namespace Riveteer;

/// <summary>The process exit codes of every command (the README lists them).</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run failed, or `check` found a broken file.</summary>
    public const int Failed = 1;
    /// <summary>Bad arguments or a bad input file, said in one line.</summary>
    public const int BadArguments = 2;
}
