using Raylib_cs;

namespace Riveteer.Window;

/// <summary>
/// The graphics library has an F12 screen capture of its own, built in: it writes
/// screenshotNNN.png into the folder the game was started from (numbered from 000 again at every
/// start, so it overwrites the last session's). The game's own F12 already saves into the data
/// folder, so the library's copies are sent to a scratch folder, deleted when the window closes.
/// The library keeps that folder as the working directory it read when the window opened, in the
/// buffer its GetWorkingDirectory fills; reading the directory once more while inside the scratch
/// folder points it there, and the process's own working directory is put back at once.
/// </summary>
public sealed class LibraryCaptureFolder : IDisposable
{
    private readonly string _folder;

    private LibraryCaptureFolder(string folder) => _folder = folder;

    /// <summary>Call right after the window opens.</summary>
    public static LibraryCaptureFolder Redirect()
    {
        string folder = Directory.CreateTempSubdirectory("riveteer-library-captures-").FullName;
        string current = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = folder;
            unsafe { Raylib.GetWorkingDirectory(); }
        }
        finally
        {
            Environment.CurrentDirectory = current;
        }
        return new LibraryCaptureFolder(folder);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A capture being written as the window closes: the system's temporary folder clears it.
        }
    }
}
