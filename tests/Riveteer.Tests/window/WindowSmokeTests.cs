using Raylib_cs;
using Riveteer.Engine;
using Riveteer.Game.Demo;
using Riveteer.Window;

namespace Riveteer.Tests.Window;

/// <summary>Opens the real window on a (virtual) display, draws some frames and checks the picture.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Window_DrawsAPictureOfManyColours_WhenTheShowcaseRunsSomeFrames()
    {
        string shot = Path.Combine(_folder, "showcase.png");
        var options = new WindowOptions
        {
            SceneName = DemoScene.Name,
            Frames = 20,
            ScreenshotPath = shot,
            DataDirectory = _folder,
            CreateRuntime = o => new Runtime(new RuntimeOptions { Seed = o.Seed, Scenes = DemoScene.AddTo(new CodeSceneSource()) }),
        };

        Assert.Equal(0, Riveteer.Window.WindowHost.Run(options));

        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        string? keep = Environment.GetEnvironmentVariable("RIVETEER_KEEP_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
        Assert.True(DistinctColours(shot) > 50, "the picture is (nearly) one colour");
    }

    private static unsafe int DistinctColours(string path)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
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
