/*
 * Runs the real window for a few frames and judges it by exit code, error lines and the pixels of
 * a screenshot. Some tests hand WindowHost options built by Showcase, others start the whole
 * program through Program.Run with command-line words. Either way the picture is read back from
 * disk by PixelAt, for places whose colour is known, or by DistinctColours, which tells a drawn
 * scene from a blank one without a reference image. Each test case writes into its own temporary
 * folder, which Dispose removes.
 */
using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game.Demo;
using Riveteer.Window;
using Riveteer.Testing;

namespace Riveteer.Tests.Window;

/// <summary>Opens the real window on a (virtual) display, draws some frames and checks the picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run can fail before the folder is created, and Directory.Delete throws on a missing
        // one, which would hide the real failure.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Every quality, and without an overlay: then nothing but the picture itself is drawn before the screenshot is read.</summary>
    [WindowTheory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Window_DrawsAPictureOfManyColours_WhenTheShowcaseRunsSomeFrames(int quality, bool overlay)
    {
        string shot = Path.Combine(_folder, "showcase.png");

        Assert.Equal(0, WindowHost.Run(Showcase(shot, 1280, 720, quality, overlay)));

        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        string? keep = Environment.GetEnvironmentVariable("RIVETEER_KEEP_SCREENSHOT");
        // Copied before the colour check, so a picture that fails it can still be looked at after
        // Dispose has emptied the folder. Each case overwrites the one before.
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
        Assert.True(DistinctColours(shot) > 50, "the picture is (nearly) one colour");
    }

    [WindowFact]
    public void LibrarysOwnF12Capture_LeavesNothingInTheFolderTheGameStartedFrom()
    {
        // The library's built-in F12 key calls this very function with a bare file name.
        string probe = "capture-probe-" + Guid.NewGuid().ToString("N") + ".png";
        string startFolder = Environment.CurrentDirectory;
        WindowOptions options = Showcase(Path.Combine(_folder, "shot.png"), 640, 360);

        // Only the scene and the runtime factory are taken from Showcase. ScreenshotPath stays
        // unset, so the probe is the one capture this test asks for.
        Assert.Equal(0, WindowHost.Run(new WindowOptions
        {
            SceneName = options.SceneName, Frames = 3, DataDirectory = _folder, Width = 640, Height = 360,
            CreateRuntime = options.CreateRuntime,
            Finished = _ => Raylib.TakeScreenshot(probe),
        }));

        Assert.Equal(startFolder, Environment.CurrentDirectory);
        bool left = File.Exists(Path.Combine(startFolder, probe));
        // Deleted before the assertion, so a failing run leaves no stray picture in the start
        // folder.
        if (left) File.Delete(Path.Combine(startFolder, probe));
        Assert.False(left, $"the library's capture {probe} was written into {startFolder}");
    }

    [WindowFact]
    public void Window_LetterboxesThePicture_WhenTheWindowIsTallerThanSixteenByNine()
    {
        string shot = Path.Combine(_folder, "tall.png");

        WindowHost.Run(Showcase(shot, 960, 720));

        // 960 wide holds a 540 high picture: bars of 90 above and below.
        Assert.Equal(new Color(0, 0, 0, 255), PixelAt(shot, 480, 40));
        // The lower bar covers rows 630 to 719 and the picture rows 90 to 629, so 680 must be
        // black and 120 must not.
        Assert.Equal(new Color(0, 0, 0, 255), PixelAt(shot, 480, 680));
        Assert.NotEqual(new Color(0, 0, 0, 255), PixelAt(shot, 480, 120));
    }

    /// <summary>Every scene file under scenes/, as the game ships them, and the test scenes.</summary>
    public static TheoryData<string> SceneFiles()
    {
        var names = new TheoryData<string>();
        // The cases come from the folders themselves: a scene file added to either one is tested
        // without a change here.
        foreach (string file in GameScenes.Create(ScenePaths.FindScenesRoot(), [TestScenes.Folder]).SceneFiles()) names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [WindowTheory]
    [MemberData(nameof(SceneFiles))]
    public void SceneFile_OpensInTheWindowAndDrawsAPicture(string scene)
    {
        string shot = Path.Combine(_folder, scene + ".png");
        var output = new StringWriter();
        var errors = new StringWriter();

        // TestScenes.Arguments adds the fixture folder, without which the test scenes in the list
        // could not be started by name.
        int exit = Program.Run([.. TestScenes.Arguments, "--scene", scene, "--frames", "30", "--screenshot", shot, "--data-dir", _folder], output, errors, GameScenes.Create);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        Assert.True(DistinctColours(shot) > 20, $"the picture of {scene} is (nearly) one colour");
    }

    [WindowTheory]
    [InlineData(Headless.RunFixture.RefusedSceneName)]
    [InlineData(Headless.RunFixture.GateSceneName)]
    public void RefusedScene_ShowsTheErrorScreenAndPrintsOneLine_AtTheStartOrLater(string scene)
    {
        string shot = Path.Combine(_folder, scene + ".png");
        var errors = new StringWriter();

        int exit = Program.Run(["--scene", scene, "--frames", "20", "--screenshot", shot, "--data-dir", _folder, "--no-ads"],
            new StringWriter(), errors, Headless.RunFixture.Scenes);

        // These fixture scenes have no main menu to go back to, so the run ends on the error screen.
        Assert.Equal(1, exit);
        string[] lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains($"Riveteer: {Headless.RunFixture.RefusedSceneFault}", lines);
        // Lines of a .NET stack trace contain " at ", so this fails when an exception is printed
        // in full instead of as one line.
        Assert.DoesNotContain(lines, line => line.Contains(" at ", StringComparison.Ordinal));
        Assert.Equal(ErrorScreen.Background, PixelAt(shot, 4, 4));
        // A bare background counts as one colour, so more than two means that something was drawn
        // over it.
        Assert.True(DistinctColours(shot) > 2, "the error screen shows no text");
    }

    private WindowOptions Showcase(string shot, int width, int height, int quality = 2, bool overlay = true) => new()
    {
        SceneName = DemoScene.Name,
        Frames = 20,
        ScreenshotPath = shot,
        DataDirectory = _folder,
        Width = width,
        Height = height,
        CreateRuntime = o =>
        {
            // The seed comes from the options the host passes in, and the services are set before
            // the runtime is handed over, so the first frame already has them.
            var runtime = new Runtime(new RuntimeOptions { Seed = o.Seed, Scenes = DemoScene.AddTo(new CodeSceneSource()) });
            runtime.SetService(new QualitySettings(quality));
            if (overlay) RaylibUiPainter.Register(runtime);
            return runtime;
        },
    };

    private static unsafe Color PixelAt(string path, int x, int y)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            // An unreadable file loads as an image of size 0x0, so it fails here with its path
            // rather than giving a meaningless colour.
            Assert.True(x < image.Width && y < image.Height, $"{path} is {image.Width}x{image.Height}");
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts colours in every seventh pixel, ignoring alpha, so the result is a lower bound. At
    /// 1280x720 that is 131,658 samples, and as 1280 is no multiple of 7 the sampled columns shift
    /// from row to row.
    /// </summary>
    private static unsafe int DistinctColours(string path)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            // A second native buffer beside the image: the garbage collector frees neither, so
            // each has its own unload call.
            Color* pixels = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            int count = image.Width * image.Height;
            for (int i = 0; i < count; i += 7)
            {
                Color c = pixels[i];
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            Raylib.UnloadImageColors(pixels);
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
