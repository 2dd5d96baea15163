/*
 * Publishes the game with its linux-x64 profile into a temporary folder and then starts the result
 * as a player would. The test first checks that the executable, native library, scenes and fonts
 * are in place, then runs a short headless game and the scene check from an unrelated folder. Each
 * step needs the one before it, and all of them go through Run, which returns the exit code with
 * the combined output so that a failure can show it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Riveteer.Tests.Publish;

/// <summary>The Linux build the README tells a player to make: it publishes, finds its own scenes and fonts, and runs.</summary>
public sealed class PublishSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-publish-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once a step has created it, so on a platform where the test
        // returns early there is nothing to delete.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LinuxBuild_PublishedWithItsProfile_RunsHeadlessFromAnotherFolder()
    {
        // On other platforms the test ends here and counts as passed, since a linux-x64 executable
        // is what it has to start.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;
        string repository = FindRepository();
        // The trailing separator marks the value as a folder; MSBuild joins file names directly
        // onto such directory properties.
        string output = Path.Combine(_folder, "build") + Path.DirectorySeparatorChar;

        (int exit, string text) = Run("dotnet", repository,
            "publish", Path.Combine(repository, "src", "Riveteer", "Riveteer.csproj"), "-p:PublishProfile=linux-x64", $"-p:PublishDir={output}", "-nologo");
        Assert.True(exit == 0, $"dotnet publish failed ({exit}):\n{text}");
        string executable = Path.Combine(output, "Riveteer");
        Assert.True(File.Exists(executable), "no Riveteer executable in the published folder");
        Assert.True(File.Exists(Path.Combine(output, "libraylib.so")), "the graphics library's native file is missing");
        Assert.True(File.Exists(Path.Combine(output, "scenes", "FirstLevel.json")), "the scenes are not beside the executable");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(output, "assets", "fonts"), "*.ttf"));

        // Started from a folder with no scenes anywhere above it: the build must use its own.
        Directory.CreateDirectory(Path.Combine(_folder, "elsewhere"));
        (exit, text) = Run(executable, Path.Combine(_folder, "elsewhere"),
            "--headless", "--scene", "FirstLevel", "--frames", "60", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(exit == 0, $"the published game failed ({exit}):\n{text}");
        Assert.Contains("ran 'FirstLevel' for 60 frames", text);

        (exit, text) = Run(executable, Path.Combine(_folder, "elsewhere"), "check");
        Assert.True(exit == 0, $"the published game's scene check failed ({exit}):\n{text}");
    }

    private static (int Exit, string Text) Run(string file, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill and block the child until the time limit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Takes child processes down too; the -1 then fails the caller's check for exit code
            // 0.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string FindRepository()
    {
        // The base directory ends in a separator, so the first step up may only strip that and
        // test the same folder again; GetDirectoryName gives null at the root, which ends the
        // loop.
        for (string? folder = AppContext.BaseDirectory; folder != null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(Path.Combine(folder, "Riveteer.sln"))) return folder;
        }
        throw new InvalidOperationException($"Riveteer.sln was not found above {AppContext.BaseDirectory}.");
    }
}
