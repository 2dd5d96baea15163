using Riveteer.Engine;

namespace Riveteer.Game.Tests.Menus;

/// <summary>An advertising service whose ready placements the test chooses; it records what the game asked.</summary>
internal sealed class RecordingAdvertisingService : IAdvertisingService
{
    public readonly HashSet<string> Ready = new();
    public readonly List<string> Shown = new();
    public readonly List<(string GameId, bool TestMode)> Initialized = new();

    public void Initialize(string gameId, bool testMode) => Initialized.Add((gameId, testMode));
    public bool IsReady(string placement) => Ready.Contains(placement);
    public void Show(string placement) => Shown.Add(placement);

    public int CountShown(string placement) => Shown.Count(p => p == placement);
}
