/*
 * Gives scene tests a SceneFileSource, either over a temporary folder that a test fills with
 * WriteScene and WriteTemplate, or over the checked-in fixtures. Both kinds share the static
 * Layers and Types. Dispose deletes the temporary folder, so a test must hold the instance until
 * it has finished loading.
 */
namespace Riveteer.Engine.Tests.Scenes;

/// <summary>A throw-away scenes/ folder (with templates/) for one test, removed afterwards.</summary>
public sealed class SceneFolder : IDisposable
{
    private readonly string _base;

    public SceneFolder()
    {
        // The random part keeps tests that run at the same time out of each other's folders.
        _base = Path.Combine(Path.GetTempPath(), "riveteer-scenes-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_base, "scenes");
        // Also creates Root, since missing parent folders are made on the way.
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }

    public string Root { get; }

    public static ILayerNames Layers { get; } = new LayerNameMap(new Dictionary<string, int> { ["Default"] = 0, ["Props"] = 8, ["Player"] = 11 });

    /// <summary>
    /// Takes in this test assembly, so scene data can name PatrolFixture and the two Twin classes.
    /// </summary>
    public static ComponentTypeRegistry Types { get; } = ComponentTypeRegistry.ForEngineAnd(typeof(SceneFolder).Assembly);

    /// <summary>The checked-in fixture folder tests/fixtures/scenes.</summary>
    public static string FixtureRoot
    {
        get
        {
            // Climbs from the test binaries towards the drive root until a parent holds the
            // fixtures, so the depth of the build output does not matter.
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "tests", "fixtures", "scenes");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("tests/fixtures/scenes was not found above the test binaries.");
        }
    }

    public static SceneFileSource FixtureSource() => new(FixtureRoot, Types, Layers);

    public SceneFileSource Source() => new(Root, Types, Layers);

    /// <summary>Writes scenes/NAME.json; single quotes in the text stand for double quotes.</summary>
    public string WriteScene(string name, string json) => Write(Path.Combine(Root, name + ".json"), json);

    public string WriteTemplate(string name, string json) => Write(Path.Combine(Root, "templates", name + ".json"), json);

    private static string Write(string path, string json)
    {
        // Replaces each single quote, so an apostrophe inside a value would end its string early.
        File.WriteAllText(path, json.Replace('\'', '"'));
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_base, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
