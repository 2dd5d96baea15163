using System.Collections;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Input;

// The foundry: from the start lift over the lava pools and flame rows, up the girders over the
// lake, along the long floor, the checkpoint, the last climb and the arena, to the end lift.
sealed partial class Bot
{
    IEnumerable ThirdLevel(bool lavaDeath, bool nextLevel)
    {
        double levelStart = Now;
        foreach (var _ in Until(() => Hero.Position.y < 0.85f && Now > levelStart + 4.3)) yield return null;
        foreach (var _ in Frames(3)) yield return null;
        Say("lift down");
        foreach (var _ in Walk(11.0f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Hop(), () => BeerItem() != null, "beer block", () => Walk(11.0f, 0.05f))) yield return null;
        for (int i = 0; i < 400 && BeerItem() != null; i++) { Steer(BeerItem()!.Transform.Position.x); yield return null; }
        Axis(0);
        Say($"power-up {Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
        foreach (var _ in Walk(12.3f)) yield return null;
        Say($"hammer {_rt.Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>()?.CanThrow}");
        foreach (var _ in Walk(14.2f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(19.0f), () => X > 18f && Grounded, "pool 1")) yield return null;
        foreach (var _ in Walk(22.2f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(28.0f), () => X > 27f && Grounded, "pool 2")) yield return null;
        foreach (var _ in Walk(31.2f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(35.8f), () => X > 35f && Grounded, "pool 3")) yield return null;
        foreach (var _ in Walk(36.0f, 0.05f)) yield return null;
        foreach (var _ in ThrowTool()) yield return null;
        foreach (var _ in Until(() => Find("Level/Pickups/BreakableBlock[3,0]") == null && NearestObj("BreakableBlock", 37f, 39f) == null, 4)) yield return null;
        Say("wall open");
        foreach (var _ in Walk(39.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(42.0f), () => X > 40.8f && Y > 2.1f && Grounded, "girder 1")) yield return null;
        foreach (var _ in Walk(42.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(46.0f), () => X > 44.8f && Y > 4.1f && Grounded, "girder 2")) yield return null;
        foreach (var _ in Try(() => Big(50.0f), () => X > 48.8f && Y > 5.6f && Grounded, "girder 3")) yield return null;
        foreach (var _ in Walk(50.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(53.6f), () => X > 52.8f && Y > 8.6f && Grounded, "hat girder")) yield return null;
        Say($"hat1 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Try(() => Big(58.5f), () => X > 57f && Y > 5.9f && Grounded, "long floor")) yield return null;
        foreach (var _ in LongFloor()) yield return null;
        foreach (var _ in Walk(80.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(82.6f), () => X > 81.8f && Y > 8.9f && Grounded, "step")) yield return null;
        foreach (var _ in Try(() => Big(85.5f), () => X > 84f && Y > 11.7f && Grounded, "landing")) yield return null;
        foreach (var _ in Walk(87.3f)) yield return null;
        Say($"checkpoint {_rt.Preferences.HasKey("ReachedCheckpoint")}");
        if (lavaDeath)
        {
            foreach (var _ in Walk(92.4f, 0.05f)) yield return null;
            foreach (var _ in Hop(94.0f)) yield return null;
            foreach (var _ in Until(() => Dead, 10)) yield return null;
            Say("fell in the lava");
            var panel = Find("GameUI/GameOverPanel")!;
            foreach (var _ in Until(() => panel.ActiveSelf, 10)) yield return null;
            foreach (var _ in Seconds(0.5)) yield return null;
            Apply(InputEvent.Control("RestartButton", ControlAction.Click));
            foreach (var _ in Frames(3)) yield return null;
            foreach (var _ in Seconds(2)) yield return null;
            Say($"restarted at {Hero.Position} camera {_rt.Scene.FindWithTag("MainCamera")!.Transform.Position}");
            yield break;
        }
        foreach (var _ in Walk(90.0f, 0.05f)) yield return null;
        foreach (var _ in Hop()) yield return null;
        foreach (var _ in Walk(92.1f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(97.0f), () => X > 96f && Y > 12.9f && Grounded, "climb 1")) yield return null;
        foreach (var _ in Walk(99.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(104.0f), () => X > 103f && Y > 14.9f && Grounded, "climb 2")) yield return null;
        foreach (var _ in Walk(106.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(111.0f), () => X > 110f && Y > 16.9f && Grounded, "climb 3")) yield return null;
        foreach (var _ in Walk(110.4f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(108.6f), () => Y > 19.1f && Grounded, "hat 2 girder")) yield return null;
        Say($"hat2 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Try(() => Big(111.5f), () => X > 110f && Y > 16.9f && Grounded, "back from hat 2")) yield return null;
        foreach (var _ in Walk(113.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(114.8f), () => X > 114f && Y > 18.9f && Grounded, "step 19")) yield return null;
        foreach (var _ in Walk(115.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(120.0f), () => X > 119f && Y > 20.9f && Grounded, "top")) yield return null;
        foreach (var _ in Walk(120.8f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(122.0f), () => Y > 23.6f && Grounded, "hat 3 girder", () => Walk(120.8f, 0.05f))) yield return null;
        Say($"hat3 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Walk(123.6f)) yield return null;
        foreach (var _ in Land()) yield return null;
        var jelly = NearestObj("Jelly", 119f, 128f);
        if (jelly != null) foreach (var _ in Try(() => StompWhenNear(jelly), () => jelly.IsDestroyed || !jelly.GetComponent<BoxCollider>()!.Enabled, "stomp jelly")) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in ShipArena()) yield return null;
        var endLift = Find("Level/EndLift")!;
        for (double until = Now + 20; endLift.Transform.Position.y > 20.95f && Now < until; ) { Steer(158.0f); yield return null; }
        Axis(0);
        Say("on the end lift");
        var summary = Find("GameUI/SummaryPanel")!;
        foreach (var _ in Until(() => summary.ActiveSelf, 15)) yield return null;
        Say($"summary score={GameManager.instance!.Score} time={GameManager.instance!.timeRemaining} hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Seconds(4)) yield return null;
        if (nextLevel)
        {
            foreach (var _ in Until(() => Find("GameUI/SummaryPanel/GameMenu")?.ActiveSelf ?? false, 20)) yield return null;
            foreach (var _ in Seconds(1)) yield return null;
            Apply(InputEvent.Control("NextLevelButton", ControlAction.Click));
            var dialog = Find("GameUI/SummaryPanel/GameEndDialog")!;
            foreach (var _ in Until(() => dialog.ActiveSelf, 5)) yield return null;
            Say("game end dialog");
            foreach (var _ in Seconds(3)) yield return null;
        }
    }

    IEnumerable LongFloor()
    {
        foreach (var _ in Walk(80.0f)) yield return null;
    }

    IEnumerable ShipArena()
    {
        foreach (var _ in Walk(153.5f)) yield return null;
    }
}

sealed partial class Bot
{
    // The second level as it stands: the short walk from the start lift to the end lift.
    IEnumerable SecondLevel()
    {
        double levelStart = Now;
        foreach (var _ in Until(() => Hero.Position.y < -2.8f && Now > levelStart + 4.3)) yield return null;
        Say("second level: lift down");
        var endLift = Find("EndLift") ?? Find("Level/EndLift");
        for (double until = Now + 30; Find("GameUI/SummaryPanel")?.ActiveSelf != true && Now < until; ) { Steer(endLift!.Transform.Position.x); yield return null; }
        Axis(0);
        foreach (var _ in Until(() => Find("GameUI/SummaryPanel/GameMenu")?.ActiveSelf ?? false, 30)) yield return null;
        foreach (var _ in Seconds(1)) yield return null;
        Apply(InputEvent.Control("NextLevelButton", ControlAction.Click));
        foreach (var _ in Until(() => _rt.ActiveSceneName == "ThirdLevel", 5)) yield return null;
        Say("next level: " + _rt.ActiveSceneName);
    }

    IEnumerable BackToTheMenu()
    {
        Apply(InputEvent.Control("GameEndMainMenuButton", ControlAction.Click));
        foreach (var _ in Until(() => _rt.ActiveSceneName == "MainMenu", 5)) yield return null;
        foreach (var _ in Seconds(1)) yield return null;
        Say("main menu");
    }
}
