using System.Collections;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Input;

// The whole game made of the levels' own recordings: new game at the main menu, then each level's
// recording from the frame its scene loads (with the level's seed, restarted at that load by a
// "seed" line), "Next level" at each summary, and the game-end dialog's way back to the main menu.
// A level reached this way plays as it does alone, so the levels' recordings need no new luck.
sealed partial class Bot
{
    public static readonly string[] WholeGameLevels = { "FirstLevel", "SecondLevel", "ThirdLevel" };

    public static string RecordingsFolder => Environment.GetEnvironmentVariable("RECORDINGS") ?? Path.Combine("..", "..", "tests", "playthroughs");

    IEnumerator WholeGameRoute()
    {
        foreach (var _ in Seconds(0.5)) yield return null;
        Apply(InputEvent.Control("NewGameButton", ControlAction.Click));
        for (int i = 0; i < WholeGameLevels.Length; i++)
        {
            string level = WholeGameLevels[i];
            InputScript recording = InputScript.Load(Path.Combine(RecordingsFolder, level + ".input"));
            foreach (var _ in Until(() => _rt.SceneToLoad != null, 10)) yield return null;
            if (_rt.SceneToLoad != level) throw new Exception($"expected {level} to load, got {_rt.SceneToLoad}");
            // This frame loads the level: it is frame 1 of the level's own recording.
            ulong seed = recording.Seed ?? 1;
            _rt.ReseedAtNextLoad(seed);
            _rec.Record(_frame, InputEvent.Reseed(seed));
            foreach (var _ in Replay(recording, _frame - 1)) yield return null;
            Say($"{level}: its recording played ({recording.Events.Count} events, seed {seed})");
            foreach (var _ in Until(() => Find("GameUI/SummaryPanel/GameMenu")?.ActiveSelf ?? false, 30)) yield return null;
            Say($"{level} summary score={GameManager.instance!.Score} hats={GameManager.instance!.TotalHatsPicked}");
            foreach (var _ in Seconds(1)) yield return null;
            Apply(InputEvent.Control("NextLevelButton", ControlAction.Click));
        }
        var dialog = Find("GameUI/SummaryPanel/GameEndDialog")!;
        foreach (var _ in Until(() => dialog.ActiveSelf, 5)) yield return null;
        Say("game end dialog");
        foreach (var _ in Seconds(3)) yield return null;
        foreach (var _ in BackToTheMenu()) yield return null;
    }

    // Applies a recording's events shifted by whole frames, each in the frame it falls in; it must leave every control let go.
    IEnumerable Replay(InputScript recording, long frameOffset)
    {
        var held = new Dictionary<string, bool>();
        int next = 0;
        IReadOnlyList<TimedInputEvent> events = recording.Events;
        while (true)
        {
            for (; next < events.Count && events[next].Frame + frameOffset <= _frame; next++)
            {
                InputEvent e = events[next].Event;
                if (e.Kind is not (InputEventKind.Axis or InputEventKind.Button)) throw new Exception($"a level recording with a {e.Kind} event: {events[next]}");
                held[e.Name] = e.Kind == InputEventKind.Axis ? e.AxisValue != 0f : e.Down;
                Apply(e);
            }
            if (next >= events.Count) break;
            yield return null;
        }
        foreach ((string control, bool on) in held) if (on) throw new Exception($"the recording ends with {control} held");
    }
}
