/*
 * Steers the hero through the first level as nested coroutines, where each yield return null hands
 * control back until the next step. Route picks the variant and runs the stages in order: lift,
 * crates and girders, hammer, drillers, ferries, checkpoint, then AfterCheckpoint and Boss. Waits
 * watch the live scene instead of counting frames wherever the outcome can vary. The x and y
 * values are world positions in the level's layout, so moving level objects means changing them
 * here too. NearestObj, BeerItem, IncomingNail, Nudge and the field which also serve the later
 * levels.
 */
using Riveteer.Input;
using System.Collections;
using Riveteer.Engine;
using Riveteer.Game;
sealed partial class Bot
{
    /// <summary>Waits for the game over the route walked into, presses "Try again" and lets the restart settle.</summary>
    IEnumerable TryAgainAfterDeath(string what)
    {
        foreach (var _ in Until(() => Dead, 10)) yield return null;
        Say(what);
        // Fetched while it may still be hidden, then polled through ActiveSelf; the click must
        // wait until the panel shows.
        var panel = Find("GameUI/GameOverPanel")!;
        foreach (var _ in Until(() => panel.ActiveSelf, 10)) yield return null;
        foreach (var _ in Seconds(0.5)) yield return null;
        Apply(InputEvent.Control("RestartButton", ControlAction.Click));
        foreach (var _ in Frames(3)) yield return null;
        foreach (var _ in Seconds(2)) yield return null;
        Say($"restarted at {Hero.Position} camera {_rt.Scene.FindWithTag("MainCamera")!.Transform.Position}");
    }

    SceneObject? IncomingNail(float within)
    {
        // Gives the first match in scene order, not the closest. A nail counts when it moves
        // towards the hero: with the hero at 140 and a nail at 138.5, dx is 1.5, so its Movement.x
        // must be positive. Nails within 0.1 are left out.
        foreach (var o in _rt.Scene.Objects)
        {
            if (o.IsDestroyed) continue;
            var n = o.GetComponent<NailController>(); if (n == null) continue;
            float dx = X - o.Transform.Position.x;
            if (MathF.Abs(dx) < within && MathF.Abs(dx) > 0.1f && MathF.Sign(n.Movement.x) == MathF.Sign(dx)) return o;
        }
        return null;
    }
    /// <summary>
    /// The axis stays pressed until the step after the last yield, so a caller has to run this to
    /// its end to get it released.
    /// </summary>
    IEnumerable Nudge(float axis, int frames) { for (int i = 0; i < frames; i++) { Axis(axis); yield return null; } Axis(0); }
    SceneObject? BossObj() => Find("Level/CopterArena/CopterBoss");
    // One frame of moving as told, unless a nail comes at the hero: under one at head height, over a low one.
    IEnumerable DodgeNail(Action move)
    {
        // Uses up one step, or a whole hop, per call, so callers loop over it and test their own
        // goal between calls. The move is not carried out in a step spent dodging.
        SceneObject? nail = IncomingNail(2.2f);
        if (nail != null && Grounded)
        {
            // A world height, not one relative to the hero, so the bands below fit only a floor
            // near y 0. From 2.5 up the nail is ignored.
            float ny = nail.Transform.Position.y;
            if (ny > 0.95f && ny < 2.5f) { Axis(0); Vert(-1); yield return null; yield break; }
            if (ny <= 0.95f) { Vert(0); foreach (var _ in Hop()) yield return null; yield break; }
        }
        // Ends a duck that an earlier call left pressed.
        Vert(0);
        // A nail flying on ahead, the way the hero goes: let it get away rather than walk into it.
        foreach (var o in _rt.Scene.Objects)
        {
            if (o.IsDestroyed || o.GetComponent<NailController>() == null) continue;
            // Distance measured towards the end lift at x 159, whichever side the hero is on: at
            // 150, a nail at 152 is 2 ahead; at 160, a nail at 158 is also 2 ahead.
            float ahead = (o.Transform.Position.x - X) * MathF.Sign(159.0f - X);
            if (ahead > -0.3f && ahead < 2.5f && o.Transform.Position.y < 2.6f) { Axis(0); yield return null; yield break; }
        }
        // This only sets the input; the yield after it lets a frame act on it.
        move();
        yield return null;
    }
    IEnumerable Boss()
    {
        foreach (var _ in Walk(139.0f)) yield return null;
        Say("in arena");
        var boss = BossObj()!;
        var cb = boss.GetComponent<CopterBoss>()!;
        // The boss's script is switched on only when the fight starts, so its health and movement
        // are not followed before then.
        foreach (var _ in Until(() => cb.Enabled, 30)) yield return null;
        Say("fight");
        float lastY = boss.Transform.Position.y; float lastX = boss.Transform.Position.x;
        // Caps the fight at 170 seconds; the loop can therefore end with the boss still alive,
        // which is why the closing message reports whether it was destroyed.
        double deadline = Now + 170;
        // The -100 start values lie far enough back that the fight opens without a corner phase
        // and the first throw is allowed at once.
        int lastHealth = cb.health; double hitTime = -100; float corner = 0; double lastThrow = -100;
        while (!boss.IsDestroyed && Now < deadline)
        {
            if (Dead) { Say("dead"); yield break; }
            var p = boss.Transform.Position;
            // Change per frame times 60 gives units per second: sinking 0.02 in one frame is -1.2,
            // enough to count as falling in the jump test below.
            float vy = (p.y - lastY) * 60f; lastY = p.y;
            // Damage is noticed by comparing health with the last value seen, whatever caused it;
            // the time stored here starts the retreat below.
            if (cb.health < lastHealth) { lastHealth = cb.health; hitTime = Now; corner = p.x; }
            // a nail coming at head or body height: duck under it; a low one: hop over it
            SceneObject? nail = IncomingNail(2.2f);
            // Dodging comes before retreat and attack alike. In the air neither a duck nor a hop
            // is possible, so the nail is then ignored.
            if (nail != null && Grounded)
            {
                float ny = nail.Transform.Position.y;
                if (ny > 0.95f && ny < 2.5f) { Axis(0); Vert(-1); yield return null; continue; }
                if (ny <= 0.95f) { Vert(0); foreach (var _ in Hop()) yield return null; continue; }
            }
            // Reached only when no nail is being dodged, so a duck lasts just as long as its
            // cause.
            Vert(0);
            // For 10.5 seconds after a hit the hero only keeps away and dodges nails; every attack
            // further down is skipped.
            bool cornerPhase = Now - hitTime < 10.5;
            if (cornerPhase)
            {
                // out of reach of the burst: the far side of the arena from the boss's corner
                Steer(boss.Transform.Position.x > 140f ? 129.8f : 150.2f);
                yield return null;
                continue;
            }
            // a boss that has sunk to the floor and sweeps along it: land on it as it comes
            float vx = (p.x - lastX) * 60f; lastX = p.x;
            // Positive when the boss is to the right. The product dxb * vx is negative while it
            // closes in: 3 to the right and moving at -2 gives -6.
            float dxb = p.x - X;
            if (p.y < 3.0f && MathF.Abs(vx) > 1f && dxb * vx < 0 && MathF.Abs(dxb) > 2.6f && MathF.Abs(dxb) < 3.4f && Grounded)
            {
                // Kept from before the jump so that the lambda can tell a hit from a miss. It asks
                // IsDestroyed first, and health only of a boss that still exists.
                int h0 = cb.health;
                Say($"jump at low boss ({p.x:0.0},{p.y:0.0})");
                foreach (var _ in BigOnto(boss, () => boss.IsDestroyed || cb.health < h0)) yield return null;
                Say($"landed h={(boss.IsDestroyed ? 0 : cb.health)}");
                continue;
            }
            // a boss sweeping low towards the hero: hop and throw the tool at it
            if (p.y > 2.0f && p.y < 3.8f && MathF.Abs(vx) > 1f && dxb * vx < 0 && MathF.Abs(dxb) > 4f && MathF.Abs(dxb) < 7f && Grounded && Now - lastThrow > 1.5)
            {
                // Stamped before the throw, so the 1.5 second pause counts from its start and
                // includes the hop itself.
                lastThrow = Now;
                int h0 = cb.health;
                Say($"throw at boss ({p.x:0.0},{p.y:0.0})");
                foreach (var _ in HopAndThrow(dxb > 0 ? 1f : -1f)) yield return null;
                continue;
            }
            // a boss sweeping just above head height: duck under it as it passes
            if (p.y < 3.6f && MathF.Abs(vx) > 1f && MathF.Abs(dxb) < 2.6f && Grounded)
            {
                // Renewed each frame while the boss is overhead; the next pass releases the duck
                // first and then decides again.
                Axis(0); Vert(-1); yield return null; continue;
            }
            // Waits 1.8 beside the boss, on the side facing the arena's middle at 140: a boss at
            // 136 gives 137.8, one at 146 gives 144.2. That leaves the hero room to move when the
            // boss is near a wall.
            float side = p.x < 140f ? 1f : -1f;
            float wantX = Math.Clamp(p.x + side * 1.8f, 129.5f, 150.5f);
            // the big jump leaves the ground 0.7 s after the press: start while the boss is still 1.4 higher
            if (vy < -1f && p.y < 4.3f && p.y > 3.7f && MathF.Abs(MathF.Abs(X - p.x) - 1.8f) < 0.4f && Grounded && IncomingNail(4f) == null)
            {
                // The jump runs to its end before nails are looked at again, hence the wider check
                // of 4 units before starting it. The hero must stand 1.4 to 2.2 from the boss, on
                // either side.
                int h = cb.health;
                Say($"jump at boss ({p.x:0.0},{p.y:0.0}) h={h}");
                foreach (var _ in BigOnto(boss, () => boss.IsDestroyed || cb.health < h)) yield return null;
                Say($"landed h={(boss.IsDestroyed ? 0 : cb.health)}");
                continue;
            }
            // No attack fits in this frame, so move to the waiting place from which the jump can
            // start.
            Steer(wantX);
            yield return null;
        }
        // The loop can end right after a frame spent ducking, and the duck would otherwise stay
        // pressed.
        Vert(0);
        Say($"boss over destroyed={boss.IsDestroyed}");
        // The way out counts as open once this wall has risen above y 11; until then the hero
        // stands still apart from dodging.
        var rightWall = Find("Level/CopterArena/RightWall")!;
        // The boss's last nails still fly: duck or hop them on the way out.
        for (double until = Now + 20; rightWall.Transform.Position.y <= 11f && Now < until; ) { foreach (var _ in DodgeNail(() => Axis(0))) yield return null; }
        var endLift = Find("Level/EndLift")!;
        // The lift sinking below -0.05 is the sign that the hero is on it and it has started; the
        // time limit ends the walk after 20 seconds in any case.
        for (double until = Now + 20; endLift.Transform.Position.y > -0.05f && Now < until; ) { foreach (var _ in DodgeNail(() => Steer(159.0f))) yield return null; }
        Axis(0);
        Say("on the end lift");
        var summary = Find("GameUI/SummaryPanel")!;
        foreach (var _ in Until(() => summary.ActiveSelf, 15)) yield return null;
        Say($"summary score={GameManager.instance!.Score} time={GameManager.instance!.timeRemaining}");
        foreach (var _ in Seconds(4)) yield return null;
        // Holds for the "game" route as well, because Route renames it to "menu".
        if (which == "menu")
        {
            // The menu may not be found yet, and a missing one counts as not shown.
            foreach (var _ in Until(() => Find("GameUI/SummaryPanel/GameMenu")?.ActiveSelf ?? false, 20)) yield return null;
            foreach (var _ in Seconds(1)) yield return null;
            Apply(InputEvent.Control("NextLevelButton", ControlAction.Click));
            foreach (var _ in Until(() => _rt.ActiveSceneName == "SecondLevel", 5)) yield return null;
            Say("next level: " + _rt.ActiveSceneName);
            foreach (var _ in Seconds(2)) yield return null;
        }
    }
    /// <summary>
    /// Returns the first object of that name in scene order within x0 to x1, both ends included,
    /// not the one closest to the hero. Callers that use the result without a null check rely on
    /// the object still being there.
    /// </summary>
    SceneObject? NearestObj(string name, float x0, float x1) { foreach (var o in _rt.Scene.Objects) if (!o.IsDestroyed && o.Name == name && o.Transform.Position.x >= x0 && o.Transform.Position.x <= x1) return o; return null; }
    /// <summary>
    /// True once a nail is 0.6 to 8 units to the left of the hero: standing at 68.2, that is
    /// between 60.2 and 67.6.
    /// </summary>
    bool NailPassed() { foreach (var o in _rt.Scene.Objects) if (!o.IsDestroyed && o.GetComponent<NailController>() != null && o.Transform.Position.x < X - 0.6f && o.Transform.Position.x > X - 8f) return true; return false; }
    SceneObject? BeerItem() { foreach (var o in _rt.Scene.Objects) if (!o.IsDestroyed && o.GetComponent<BoxItem>() != null) return o; return null; }
    /// <summary>
    /// Runs the parts one after another as a single coroutine, so that a walk and the jump after it
    /// can be repeated together as one attempt.
    /// </summary>
    static IEnumerable Seq(params IEnumerable[] parts) { foreach (var p in parts) foreach (var x in p) yield return x; }
    /// <summary>
    /// The variant being played, which Boss reads too. SecondLevel saves it before the mine route
    /// and puts it back afterwards.
    /// </summary>
    string which = "full";
    IEnumerator Route(string route)
    {
        which = route;
        if (which == "cave")
        {
            foreach (var _ in Cave()) yield return null;
            yield break;
        }
        // From here on "game" starts and leaves the level just as "menu" does. The parameter route
        // keeps the old value, and the test near the end depends on that.
        if (which == "game") which = "menu";
        double levelStart = 0;
        if (which == "menu")
        {
            foreach (var _ in Seconds(0.5)) yield return null;
            Apply(InputEvent.Control("NewGameButton", ControlAction.Click));
            foreach (var _ in Until(() => _rt.ActiveSceneName == "FirstLevel", 5)) yield return null;
            // The lift's time has to count from the level's start, not from the time spent in the
            // menu; without the menu it stays 0.
            levelStart = Now;
        }
        // Height alone is not enough: the hero must be below 0.85 and more than 4.3 seconds must
        // have gone by since the level started.
        foreach (var _ in Until(() => Hero.Position.y < 0.85f && Now > levelStart + 4.3)) yield return null;
        foreach (var _ in Frames(3)) yield return null;
        Say("lift down");
        foreach (var _ in Walk(9.6f)) yield return null;
        foreach (var _ in Hop(11.0f)) yield return null;
        foreach (var _ in Walk(14.3f)) yield return null;
        foreach (var _ in Hop(14.4f)) yield return null;
        foreach (var _ in Walk(17.6f)) yield return null;
        foreach (var _ in Hop(17.6f)) yield return null;
        Say("blocks");
        foreach (var _ in Try(() => Seq(Walk(17.7f), Big(19.0f)), () => Y > 0.9f && X > 18.3f, "on crate 19", () => Walk(17.5f))) yield return null;
        foreach (var _ in Walk(18.9f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(25.0f), () => Y > 0.9f && X > 24.5f, "on crate 25")) yield return null;
        // Past x 28 the height tells ground from pit: a hero who got across but is falling is
        // below -0.1.
        foreach (var _ in Try(() => Seq(Walk(25.2f, 0.05f), Big(29.0f)), () => X > 28f && Y > -0.1f, "ground 28")) yield return null;
        foreach (var _ in Try(() => Seq(Walk(30.6f, 0.05f), Big(36.0f)), () => X > 35f && Y > -0.1f, "after pit 2")) yield return null;
        // Grounded is part of the goal because a jump can pass 2.3 without landing on the girder.
        foreach (var _ in Try(() => Seq(Walk(36.6f, 0.05f), Frames(20), Big()), () => Y > 2.3f && Grounded, "girder 1", () => Walk(36.6f))) yield return null;
        foreach (var _ in Try(() => Big(38.0f), () => Y > 5.3f && Grounded, "hat girder", () => Walk(36.4f))) yield return null;
        foreach (var _ in Walk(38.2f)) yield return null;
        Say($"hat1 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Walk(42.0f)) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Walk(42.6f, 0.05f)) yield return null;
        // The goal is a tool ready to throw, not the hero's position; with no hammer in the scene
        // the chain gives false.
        foreach (var _ in Try(() => Hop(44.0f), () => _rt.Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>()?.CanThrow ?? false, "hammer")) yield return null;
        foreach (var _ in Walk(46.8f)) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in ThrowTool()) yield return null;
        foreach (var _ in Until(() => Find("Level/BreakableWall") == null, 3)) yield return null;
        Say("wall open");
        var redA = NearestObj("RedDriller", 49f, 55f)!;
        // A beaten driller need not be destroyed: z below -0.5 counts too, and the arena searches
        // in the third level skip enemies by the same test.
        foreach (var _ in Try(() => StompWhenNear(redA), () => redA.IsDestroyed || redA.Transform.Position.z < -0.5f, "stomp red 1", tries: 14)) yield return null;
        foreach (var _ in Walk(50.2f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(55.0f), () => X > 54.6f && Y > 0.9f && Grounded, "on crate 55", () => Walk(50.2f))) yield return null;
        // Unlike NearestObj this loop has no break, so the last match in scene order wins, and the
        // limits 55 and 60 are themselves left out.
        SceneObject? redB = null; foreach (var o in _rt.Scene.Objects) if (o.Name == "RedDriller" && !o.IsDestroyed && o.Transform.Position.x > 55f && o.Transform.Position.x < 60f) redB = o;
        foreach (var _ in Try(() => StompWhenNear(redB!, small: true), () => redB!.IsDestroyed || redB.Transform.Position.z < -0.5f, "stomp red 2", tries: 14)) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Walk(56.0f, 0.05f)) yield return null;
        // The hop onto the second red driller can knock the beer out already, and the hero take it.
        if (!Hero.Object.GetComponent<PlayerController>()!.HasPowerUp)
            foreach (var _ in Try(() => Hop(), () => BeerItem() != null || Hero.Object.GetComponent<PlayerController>()!.HasPowerUp, "beer block", () => Walk(56.0f, 0.05f))) yield return null;
        Say($"beer? {BeerItem()?.Transform.Position}");
        // Looks the item up again each frame because it moves and vanishes when taken; 400 frames,
        // under 7 seconds, is the limit.
        for (int i = 0; i < 400 && BeerItem() != null; i++) { Steer(BeerItem()!.Transform.Position.x); yield return null; }
        Axis(0);
        Say($"power-up {Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
        foreach (var _ in Walk(58.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(60.3f), () => X > 59.8f && Y > 1.9f && Grounded, "on ledge", () => Walk(58.3f))) yield return null;
        var blue = Nearest("ChasingDriller")!;
        // A speed above 3 shows that the driller has begun its charge; the jump is aimed at it
        // only from then on.
        foreach (var _ in Until(() => blue.GetComponent<DrillerController>()!.moveSpeed > 3f, 20)) yield return null;
        Say("charge!");
        // The target is a lambda so that the jump can follow the moving driller; once that is
        // destroyed it gives the hero's own x, which asks for no sideways movement.
        foreach (var _ in Try(() => BigLive(() => blue.IsDestroyed ? X : blue.Transform.Position.x), () => blue.IsDestroyed || blue.Transform.Position.z < -0.5f, "stomp blue")) yield return null;
        foreach (var _ in Land()) yield return null;
        // The door may already be gone by now, and the tool is thrown only if it still stands.
        if (Find("Level/DrillerDoor") != null)
        {
            foreach (var _ in ThrowTool()) yield return null;
            foreach (var _ in Until(() => Find("Level/DrillerDoor") == null, 3)) yield return null;
            Say("door thrown open");
        }
        foreach (var _ in Walk(68.2f, 0.05f)) yield return null;
        foreach (var _ in Until(() => NailPassed(), 12)) yield return null;
        Say("nail passed");
        foreach (var _ in Try(() => Big(71.5f), () => X > 70.2f && X < 72.8f && Grounded, "ferry 1", () => Walk(68.2f))) yield return null;
        foreach (var _ in Hop(76.3f)) yield return null;
        Say("ferry 2?");
        foreach (var _ in Hop(81.0f)) yield return null;
        Say($"landing? hp={Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
        foreach (var _ in Walk(83.0f)) yield return null;
        Say($"checkpoint {_rt.Preferences.HasKey("ReachedCheckpoint")}");
        if (which == "pit")
        {
            var carrier = Find("Level/CarryingPlatform")!;
            foreach (var _ in Walk(91.0f, 0.05f)) yield return null;
            // With the carrier beyond 96.3 it is too far off to catch the hero, so the walk to 93
            // ends in the pit as this variant needs.
            foreach (var _ in Until(() => carrier.Transform.Position.x > 96.3f, 10)) yield return null;
            foreach (var _ in Walk(93.0f)) yield return null;
            foreach (var _ in TryAgainAfterDeath("fell in the pit")) yield return null;
            yield break;
        }
        foreach (var _ in AfterCheckpoint()) yield return null;
        // Has to test route, since which says "menu" by now.
        if (route == "game")
        {
            foreach (var _ in SecondLevel()) yield return null;
            // The second argument makes the level press on to the game end dialog, whose button
            // BackToTheMenu then clicks.
            foreach (var _ in ThirdLevel(false, true)) yield return null;
            foreach (var _ in BackToTheMenu()) yield return null;
        }
        Say("route end");
    }
    IEnumerable AfterCheckpoint()
    {
        var platform = Find("Level/CarryingPlatform")!;
        foreach (var _ in Walk(91.1f, 0.05f)) yield return null;
        // Hops only while the carrier is between 94.5 and 94.7, close to the landing point. Being
        // its child in the scene tree proves the hero rides it, which a position alone would not.
        foreach (var _ in Try(() => Seq(Until(() => platform.Transform.Position.x < 94.7f && platform.Transform.Position.x > 94.5f, 10), Hop(94.5f)), () => Hero.Parent == platform.Transform && Grounded, "on carrier", () => Walk(91.1f, 0.05f))) yield return null;
        foreach (var _ in Until(() => platform.Transform.Position.x > 96.3f, 10)) yield return null;
        foreach (var _ in Try(() => Hop(100.5f), () => X > 99.8f && Grounded, "off carrier")) yield return null;
        foreach (var _ in Walk(102.6f, 0.05f)) yield return null;
        // The way back to the start pushes right for 20 frames, a third of a second, before
        // walking to 102.6 again.
        foreach (var _ in Try(() => Big(104.2f), () => Y > 1.9f && Grounded, "raised", () => Seq(Nudge(1f, 20), Walk(102.6f, 0.05f)))) yield return null;
        var jelly = NearestObj("Jelly", 104f, 110f);
        // A jelly counts as beaten once its collider is off, even if the object is still there; a
        // missing jelly skips the step.
        if (jelly != null) foreach (var _ in Try(() => BigLive(() => jelly.IsDestroyed ? X : jelly.Transform.Position.x), () => jelly.IsDestroyed || !jelly.GetComponent<BoxCollider>()!.Enabled, "stomp jelly")) yield return null;
        foreach (var _ in Land()) yield return null;
        // The bounce off the jelly can already have carried the hero up here, and the climb is
        // then left out.
        if (Y < 4.5f) foreach (var _ in Try(() => Seq(Walk(109.6f, 0.05f), Big(110.0f)), () => Y > 4.8f && Grounded, "secret girder", () => Walk(108.4f, 0.05f))) yield return null;
        foreach (var _ in Walk(110.5f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(), () => Find("Level/Ground/BreakableBlock[110,11]") == null || Find("Level/Ground/BreakableBlock[111,11]") == null, "ceiling broken", () => Walk(110.5f, 0.05f))) yield return null;
        foreach (var _ in Land()) yield return null;
        // Either block may have broken first: if 110 is gone the next target is 111, otherwise
        // 110. Both must go to make the hole wide enough to rise through.
        float other = Find("Level/Ground/BreakableBlock[110,11]") == null ? 111f : 110f;
        foreach (var _ in Walk(other, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(), () => Find("Level/Ground/BreakableBlock[110,11]") == null && Find("Level/Ground/BreakableBlock[111,11]") == null, "both broken", () => Walk(other, 0.05f))) yield return null;
        foreach (var _ in Land()) yield return null;
        // Midway between the two block columns, 110 and 111.
        float hole = 110.5f;
        foreach (var _ in Walk(hole, 0.05f)) yield return null;
        foreach (var _ in Try(() => BigUpThen(112.3f, 7.5f), () => Y > 7.9f && Grounded, "secret room", () => Walk(hole, 0.05f))) yield return null;
        foreach (var _ in Walk(hole + 1.2f)) yield return null;
        foreach (var _ in Hop()) yield return null;
        foreach (var _ in Walk(115.6f)) yield return null;
        Say($"hat2 hats={GameManager.instance!.TotalHatsPicked} coins={GameManager.instance!.TotalCoinsPicked}");
        foreach (var _ in Walk(116.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(119.0f), () => X > 118f && Y < 0.5f && Grounded, "out of the room", () => Seq(Nudge(1f, 20), Walk(116.3f, 0.05f)))) yield return null;
        for (int step = 0; step < 4; step++)
        {
            // Step 0 is at x 120 with its top at 1, step 3 at x 123 with its top at 4; the goal
            // allows 0.1 below the top.
            float sx = 120f + step; float top = step + 1f;
            foreach (var _ in Try(() => Hop(sx), () => Y > top - 0.1f && Grounded, $"step {step + 1}")) yield return null;
        }
        foreach (var _ in Walk(123.0f, 0.05f)) yield return null;
        foreach (var _ in Hop(123.0f)) yield return null;
        Say($"hat3 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Walk(126.0f)) yield return null;
        foreach (var _ in Land()) yield return null;
        Say("raised done");
        foreach (var _ in Boss()) yield return null;
        yield return null;
    }
}
