namespace Riveteer.Window;

/// <summary>The native window could not be opened (no display, or the driver refused it).</summary>
public sealed class WindowOpenException : Exception
{
    public WindowOpenException(string message) : base(message)
    {
    }
}
