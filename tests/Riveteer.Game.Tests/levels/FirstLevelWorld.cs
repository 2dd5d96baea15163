using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// The real "FirstLevel" scene file (or another game scene to start from) loaded into a headless runtime with the game's models and
/// sound clips, as the executable loads it. Tutorials count as seen unless the test says otherwise.
/// </summary>
internal sealed class FirstLevelWorld : IDisposable
{
    public const string SceneName = "FirstLevel";
    public const float FrameDelta = FrameStepper.GameFrame;

    public FirstLevelWorld(ulong seed = 1, PreferenceStore? preferences = null, string startScene = SceneName)
    {
        Preferences = preferences ?? SeenTutorials();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Scenes = new GameFiles.Scenes(),
            Builds = new BuildList(BuildList.GameScenes),
            Preferences = Preferences,
        });
        Runtime.SetService(GameModels.CreateLibrary());
        Runtime.LoadSceneNow(startScene);
        Stepper = new FrameStepper(Runtime);
    }

    public FrameStepper Stepper { get; }

    public Runtime Runtime { get; }
    public PreferenceStore Preferences { get; }
    public Scene Scene => Runtime.Scene;
    public SceneObject Hero => Scene.FindWithTag(KnownTags.Player)!;
    public SceneObject? HeroIfAny => Scene.FindWithTag(KnownTags.Player);

    public static PreferenceStore SeenTutorials()
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 1);
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        return preferences;
    }

    public void Frames(int count) => Stepper.Frames(count);

    /// <summary>Every live object of the scene with a component of type <typeparamref name="T"/>.</summary>
    public List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (SceneObject o in Scene.Objects)
        {
            if (!o.IsDestroyed && o.TryGetComponent(out T component)) found.Add(component);
        }
        return found;
    }

    public void Dispose()
    {
        GameManager.instance = null;
        GameUI.instance = null;
        SoundManager.instance = null;
        AdsManager.instance = null;
        Runtime.Dispose();
    }
}
