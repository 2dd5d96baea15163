/*
 * Lets a bot play the game and records its input. The runtime is built from a seed, takes the bot
 * as its input source, loads the scene the route starts in and runs at most args[0] frames of a
 * sixtieth of a second. The recording is written even when a frame threw. The "whole" route is
 * then checked with NewRuntime as the factory, and a failed check gives exit code 1.
 */
using Riveteer;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Input;
using Riveteer.Testing;

var root = ScenePaths.FindScenesRoot();
PreferenceStore Prefs()
{
    var store = PreferenceStore.InMemory();
    // An argument pref:Foo=3 stores the integer 3 under Foo; a value that is no integer throws.
    foreach (var a in args.Where(a => a.StartsWith("pref:"))) { var kv = a[5..].Split('='); store.SetInt(kv[0], int.Parse(kv[1])); }
    return store;
}
Runtime NewRuntime(ulong runSeed)
{
    var made = new Runtime(new RuntimeOptions { Seed = runSeed, Scenes = GameScenes.Create(root, [TestScenes.Folder]), Builds = new BuildList(BuildList.GameScenes), Preferences = Prefs() });
    made.SetService(GameModels.CreateLibrary());
    return made;
}
ulong seed = ulong.Parse(Environment.GetEnvironmentVariable("SEED") ?? "7");
using var runtime = NewRuntime(seed);
var recorder = new InputRecorder(seed);
Bot bot = new(runtime, recorder);
runtime.InputSource = bot;
string route = Environment.GetEnvironmentVariable("ROUTE") ?? "full";
string level = Environment.GetEnvironmentVariable("LEVEL") ?? (route == "cave" ? "CaveArenaFixture" : "FirstLevel");
runtime.LoadSceneNow(route is "menu" or "game" or "whole" ? "MainMenu" : level);
if (args.Contains("spy")) { runtime.Scene.FindWithTag("Player")!.AddComponent<ContactSpy>(); runtime.Scene.FindWithTag("Hammer")!.AddComponent<ContactSpy>(); }
int frames = int.Parse(args[0]);
for (int f = 1; f <= frames; f++)
{
    // An exception ends the run but not the program, so the input up to that frame is still saved.
    try { runtime.RunFrame(1f / 60f); }
    catch (Exception e) { Console.WriteLine($"frame {f}: {e}"); break; }
    bot.Log(f);
    if (bot.Done) break;
}
string outPath = Environment.GetEnvironmentVariable("OUT") ?? "pilot.input";
recorder.WriteTo(outPath);
Console.WriteLine($"end frame {runtime.Clock.FrameCount} scene {runtime.ActiveSceneName} t={runtime.Clock.GameTime:0.00}");
if (route == "whole" && !WholeGameCheck.Run(outPath, NewRuntime)) return 1;
return 0;
