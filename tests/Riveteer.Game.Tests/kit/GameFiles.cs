using Riveteer.Engine;
using Riveteer.Testing;

namespace Riveteer.Game.Tests;

/// <summary>
/// The game's scene files and templates as the executable reads them: the game's component
/// types, the physics layer table's names and the synthesized clips, with the test scenes of
/// tests/fixtures/game-scenes beside the shipped ones. One reader for every test.
/// </summary>
internal static class GameFiles
{
    private static readonly Lazy<SceneFileSource> Source = new(() =>
    {
        var clips = new ClipLibrary();
        GameSounds.Register(clips);
        return new SceneFileSource(ScenePaths.FindScenesRoot(), ComponentTypeRegistry.ForEngineAnd(typeof(GameUI).Assembly), PhysicsLayerNames.Instance)
        {
            Clips = clips,
            SceneFolders = [TestScenes.Folder],
        };
    });

    /// <summary>The file source builds templates on first use and tests run in parallel, so one caller at a time.</summary>
    public static SceneObject Template(string name)
    {
        lock (Source) return Source.Value.GetTemplate(name);
    }

    public static IReadOnlyList<SceneObject> BuildScene(string name, Runtime runtime)
    {
        lock (Source) return Source.Value.BuildScene(name, runtime);
    }

    /// <summary>The files of the shipped scenes, then of the test scenes.</summary>
    public static IReadOnlyList<string> SceneFiles()
    {
        lock (Source) return Source.Value.SceneFiles();
    }

    public static bool HasScene(string name)
    {
        lock (Source) return Source.Value.HasScene(name);
    }

    /// <summary>The game's scenes from their files, built one at a time.</summary>
    public sealed class Scenes : ISceneSource
    {
        public bool HasScene(string name) => GameFiles.HasScene(name);
        public IReadOnlyList<SceneObject> BuildScene(string name, Runtime runtime) => GameFiles.BuildScene(name, runtime);
        public SceneObject GetTemplate(string name) => Template(name);
    }
}
