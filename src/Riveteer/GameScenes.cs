using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;

namespace Riveteer;

/// <summary>Where the executable gets the game's scenes from: the files under scenes/.</summary>
public static class GameScenes
{
    /// <summary>Every component type a scene file may name: the engine's and the game's.</summary>
    public static ComponentTypeRegistry ComponentTypes() => ComponentTypeRegistry.ForEngineAnd(typeof(GameSounds).Assembly);

    /// <summary>The sound clips scene files may name.</summary>
    public static ClipLibrary Clips()
    {
        var clips = new ClipLibrary();
        GameSounds.Register(clips);
        return clips;
    }

    public static ISceneSource Create() => Create(ScenePaths.FindScenesRoot());

    public static SceneFileSource Create(string scenesRoot) =>
        new(scenesRoot, ComponentTypes(), PhysicsLayerNames.Instance) { Clips = Clips(), Models = GameModels.CreateLibrary() };

    /// <summary>The scenes under scenes/ and those in the extra scene folders (the test fixtures), on the templates of scenes/.</summary>
    public static SceneFileSource Create(string scenesRoot, IReadOnlyList<string> sceneFolders) => Create(scenesRoot).WithSceneFolders(sceneFolders);

    /// <summary>The source with scenes also read from the extra folders; one not read from files has no place for them.</summary>
    public static ISceneSource WithSceneFolders(ISceneSource source, IReadOnlyList<string> sceneFolders)
    {
        if (sceneFolders.Count == 0) return source;
        return source is SceneFileSource files
            ? files.WithSceneFolders(sceneFolders)
            : throw new CommandLineException($"{CommandLine.SceneFolderOption} adds scene files, and this run's scenes are not read from files.");
    }

    /// <summary>The faults of the given scene files (all scenes and templates when none are given), one line each.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<string> files) => Check(files, Array.Empty<string>());

    /// <summary>As <see cref="Check(IReadOnlyList{string})"/>, the scenes of the extra folders included.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<string> files, IReadOnlyList<string> sceneFolders) =>
        new SceneChecker(ComponentTypes(), PhysicsLayerNames.Instance)
        {
            Clips = Clips(), Models = GameModels.CreateLibrary(), FirstFrames = PlayFirstFrames, SceneFolders = sceneFolders,
        }.Check(files);

    /// <summary>Frames a scene's set-up runs in (first frames, components that cache their parts), as a headless run plays them.</summary>
    public const int CheckedFrames = 2;

    /// <summary>Starts the scene as a headless run does, with fresh settings, and plays its first frames.</summary>
    private static void PlayFirstFrames(ISceneSource source, string scene)
    {
        using var runtime = new Runtime(new RuntimeOptions { Scenes = source, Preferences = PreferenceStore.InMemory() });
        runtime.SetService(GameModels.CreateLibrary());
        runtime.LoadSceneNow(scene);
        for (int i = 0; i < CheckedFrames; i++) runtime.RunFrame(Headless.HeadlessRunner.FrameLength);
    }
}
