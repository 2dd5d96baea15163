using System.Runtime.InteropServices;

namespace Riveteer;

/// <summary>
/// Sends the process's native error output (file descriptor 2) to /dev/null while it lives.
/// Sound libraries probing for a device (ALSA, PulseAudio) print pages of errors on a machine
/// without one; we say it once ourselves instead. Does nothing where there is no POSIX libc.
/// </summary>
internal sealed partial class NativeErrorOutputMute : IDisposable
{
    private const int ErrorOutput = 2;
    private const int WriteOnly = 1;
    private int _saved = -1;

    public NativeErrorOutputMute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int sink = Open("/dev/null", WriteOnly);
            if (sink < 0) return;
            Console.Error.Flush();
            _saved = Duplicate(ErrorOutput);
            if (_saved >= 0 && DuplicateTo(sink, ErrorOutput) < 0)
            {
                Close(_saved);
                _saved = -1;
            }
            Close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        DuplicateTo(_saved, ErrorOutput);
        Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Duplicate(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int DuplicateTo(int descriptor, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
