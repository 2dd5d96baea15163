using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Game.Models;
using Riveteer.Headless;

namespace Riveteer.Bench;

/// <summary>
/// How many frames a direction pressed on the first level takes to move the hero, counted from
/// the frame that first sees the press (0: that frame's own physics steps move him). A 60 Hz frame
/// holds one physics step or none, in a pattern that repeats every six frames, so the press is
/// made once in each of the six frame phases and the largest wait is reported.
/// </summary>
public static class InputLatencyBench
{
    private const string SceneName = "FirstLevel";
    /// <summary>Idle frames before the press: the start lift has set the hero down and he stands still.</summary>
    private const int SettleFrames = 300;
    /// <summary>Frames of the physics step pattern at 60 frames a second and 50 steps a second.</summary>
    private const int FramePhases = 6;
    private const int MaxWaitFrames = 10;
    /// <summary>The hero must stand still this many frames before the press.</summary>
    private const int StillFrames = 30;

    public static void Run(BenchReport report)
    {
        ISceneSource scenes = GameScenes.Create();
        int worst = 0;
        for (int phase = 0; phase < FramePhases; phase++) worst = Math.Max(worst, FramesUntilMoved(scenes, SettleFrames + phase));
        report.Add("input.latency_frames", worst, "frames", 1, "lower");
    }

    private static int FramesUntilMoved(ISceneSource scenes, int pressFrame)
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.FirstTimeGamePlayed, 1);
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        var input = new PressRightFrom();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Scenes = scenes, Preferences = preferences });
        runtime.SetService(GameModels.CreateLibrary());
        runtime.InputSource = input;
        runtime.LoadSceneNow(SceneName);
        Transform hero = runtime.Scene.FindWithTag(KnownTags.Player)?.Transform
            ?? throw new InvalidOperationException($"{SceneName} has no object tagged {KnownTags.Player}.");
        for (int i = 0; i < pressFrame - StillFrames; i++) runtime.RunFrame(HeadlessRunner.FrameLength);
        float before = hero.Position.x;
        for (int i = 0; i < StillFrames; i++) runtime.RunFrame(HeadlessRunner.FrameLength);
        if (hero.Position.x != before) throw new InvalidOperationException($"The hero still moves in frame {pressFrame} with nothing pressed; settle longer.");
        input.PressFrame = runtime.Clock.FrameCount + 1;
        for (int waited = 0; waited <= MaxWaitFrames; waited++)
        {
            runtime.RunFrame(HeadlessRunner.FrameLength);
            if (hero.Position.x != before) return waited;
        }
        throw new InvalidOperationException($"The hero did not move within {MaxWaitFrames} frames of pressing right in frame {input.PressFrame}.");
    }

    /// <summary>Nothing pressed until <see cref="PressFrame"/>, then right held.</summary>
    private sealed class PressRightFrom : IInputSource
    {
        public long PressFrame = long.MaxValue;

        public void Poll(InputState input, long frame) => input.SetAxisRaw(InputState.Horizontal, frame >= PressFrame ? 1f : 0f);
    }
}
