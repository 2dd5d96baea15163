using Riveteer.Engine;

namespace Riveteer.Game;

// Placeholder until the owner's class lands
public sealed partial class GameUI : Component
{
    [ThreadStatic] public static GameUI? instance;

    public void ShowText(Vec3 position, int points, string text) { }

    public void ShowGameOver() { }

    public void SetTimeRemainingText(int timeRemaining) { }

    public void SetNumberOfPickedCoinsText(int pickedCoinsCount) { }

    public void SetNumberOfPickedHats(int pickedHatsCount) { }

    public void SetScoreText(int score) { }

    public void ShowSummary(int totalHatsPicked, int score, int remainingTime) { }
}
