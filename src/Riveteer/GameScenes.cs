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

    /// <summary>The faults of the given scene files (all scenes and templates when none are given), one line each.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<string> files) =>
        new SceneChecker(ComponentTypes(), PhysicsLayerNames.Instance) { Clips = Clips(), Models = GameModels.CreateLibrary(), FirstFrames = PlayFirstFrames }.Check(files);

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
