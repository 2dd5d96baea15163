using Riveteer.Engine;
using Riveteer.Input;

// The check that makes the whole-game recording sound: every frame of each level in the whole game,
// from the frame its scene loads to the frame before "Next level" is clicked, hashes the same as the
// same frame of the level played alone from its own recording.
static class WholeGameCheck
{
    public static bool Run(string wholeGamePath, Func<ulong, Runtime> newRuntime)
    {
        InputScript whole = InputScript.Load(wholeGamePath);
        var levelHashes = new Dictionary<string, List<ulong>>();
        var lastFrame = new Dictionary<string, long>();
        using (Runtime runtime = newRuntime(whole.Seed ?? 1))
        {
            runtime.LoadSceneNow("MainMenu");
            var input = new ScriptedInput(whole, runtime: runtime);
            runtime.InputSource = input;
            List<ulong>? current = null;
            // Each level's part ends at the frame before the next click after its seed line.
            var cut = new Queue<long>();
            bool afterSeed = false;
            foreach (TimedInputEvent e in whole.Events)
            {
                if (e.Event.Kind == InputEventKind.Reseed) afterSeed = true;
                else if (afterSeed && e.Event.Kind == InputEventKind.Control) { cut.Enqueue(e.Frame - 1); afterSeed = false; }
            }
            long cutAt = 0;
            for (long f = 1; f <= 200_000 && !(input.Finished && runtime.ActiveSceneName == "MainMenu"); f++)
            {
                Scene before = runtime.Scene;
                runtime.RunFrame(1f / 60f);
                runtime.Preferences.SaveIfDirty();
                if (runtime.Scene != before)
                {
                    current = null;
                    if (Array.IndexOf(Bot.WholeGameLevels, runtime.ActiveSceneName) >= 0)
                    {
                        current = levelHashes[runtime.ActiveSceneName] = new List<ulong>();
                        cutAt = cut.Dequeue();
                    }
                }
                if (current != null && f <= cutAt) current.Add(SceneStateHash.Compute(runtime.Scene));
            }
        }
        bool same = levelHashes.Count == Bot.WholeGameLevels.Length;
        if (!same) Console.WriteLine($"check: the whole game reached only {string.Join(", ", levelHashes.Keys)}");
        foreach ((string level, List<ulong> hashes) in levelHashes)
        {
            InputScript own = InputScript.Load(Path.Combine(Bot.RecordingsFolder, level + ".input"));
            using Runtime runtime = newRuntime(own.Seed ?? 1);
            runtime.LoadSceneNow(level);
            runtime.InputSource = new ScriptedInput(own);
            int differs = -1;
            for (int i = 0; i < hashes.Count; i++)
            {
                runtime.RunFrame(1f / 60f);
                runtime.Preferences.SaveIfDirty();
                if (SceneStateHash.Compute(runtime.Scene) != hashes[i]) { differs = i + 1; break; }
            }
            if (differs < 0) Console.WriteLine($"check: {level} in the whole game hashes as the level alone in all {hashes.Count} frames");
            else { Console.WriteLine($"check: {level} in the whole game differs from the level alone at its frame {differs}"); same = false; }
        }
        return same;
    }
}
