namespace Riveteer.Game;

/// <summary>The game's scenes by name, in build order (the build index of a level is its number).</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string FirstLevel = "FirstLevel";
    public const string SecondLevel = "SecondLevel";
    public const string ThirdLevel = "ThirdLevel";

    /// <summary>Going on from this build index shows the game-end dialog instead of loading a level.</summary>
    public const int LastLevelBuildIndex = 3;
}
