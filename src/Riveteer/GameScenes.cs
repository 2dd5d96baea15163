using Riveteer.Engine;

namespace Riveteer;

/// <summary>Where the executable gets the game's scenes from.</summary>
public static class GameScenes
{
    /// <summary>The scene source of the shipped game (the files under scenes/ once their loader is in).</summary>
    public static ISceneSource Create() => new CodeSceneSource();
}
