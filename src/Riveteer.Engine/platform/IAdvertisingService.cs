namespace Riveteer.Engine;

/// <summary>
/// The advertising service: named placements that become ready, and a show call that returns at
/// once while the advertisement plays over the game. The game never waits for one to end.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Starts the service for a game identifier; test mode asks for test advertisements.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    /// <summary>Shows the placement if it is ready; otherwise does nothing.</summary>
    void Show(string placement);
}
