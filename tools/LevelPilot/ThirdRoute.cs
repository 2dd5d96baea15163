using System.Collections;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Input;

// The foundry: from the start lift over the lava pools and flame rows, up the girders over the
// lake, along the long floor, the checkpoint, the last climb and the arena, to the end lift.
sealed partial class Bot
{
    IEnumerator FoundryRoute(string route)
    {
        foreach (var _ in ThirdLevel(route == "lava", false)) yield return null;
        Say("route end");
    }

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
        foreach (var _ in Try(() => Hop(17.6f), () => X > 16.9f && Grounded, "pool 1")) yield return null;
        foreach (var _ in Walk(17.6f, 0.05f)) yield return null;
        foreach (var _ in FlameGap("Level/FlameRow1")) yield return null;
        foreach (var _ in Walk(24.2f, 0.05f)) yield return null;
        Say($"flame row 1 hp={Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
        foreach (var _ in BallAtRest(NearestObj("LeapingBall", 25f, 28f)!)) yield return null;
        foreach (var _ in Try(() => Big(28.6f), () => X > 27.9f && Grounded, "pool 2")) yield return null;
        foreach (var _ in FlameGap("Level/FlameRow2")) yield return null;
        foreach (var _ in Walk(34.2f, 0.05f)) yield return null;
        Say($"flame row 2 hp={Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
        foreach (var _ in ThrowTool()) yield return null;
        foreach (var _ in Until(() => NearestObj("BreakableBlock", 37f, 39f) == null, 4)) yield return null;
        Say("wall open");
        foreach (var _ in BallAtRest(NearestObj("LeapingBall", 34f, 37f)!)) yield return null;
        foreach (var _ in Try(() => Hop(38.2f), () => X > 37f && Grounded, "pool 3")) yield return null;
        foreach (var _ in Walk(39.3f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(42.0f), () => X > 40.8f && Y > 2.1f && Grounded, "girder 1")) yield return null;
        foreach (var _ in Walk(42.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(46.0f), () => X > 44.8f && Y > 4.1f && Grounded, "girder 2")) yield return null;
        foreach (var _ in Try(() => Big(50.0f), () => X > 48.8f && Y > 5.6f && Grounded, "girder 3")) yield return null;
        foreach (var _ in Walk(50.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(54.0f), () => X > 52.8f && Y > 8.6f && Grounded, "hat girder")) yield return null;
        Say($"hat1 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Try(() => Big(58.0f), () => X > 57f && Y > 10.9f && Grounded, "lookout")) yield return null;
        foreach (var _ in LongFloor()) yield return null;
        // Running jumps: rising straight up beside a ledge's corner leaves the hero hanging on it.
        for (int attempt = 0; attempt < 8 && !(X > 84f && Y > 11.7f && Grounded); attempt++)
        {
            if (Dead) throw new Exception("dead on the stairs");
            if (Y < 8.1f) { foreach (var _ in Walk(76.5f, 0.05f)) yield return null; foreach (var _ in BigRun(79.8f)) yield return null; continue; }
            if (Y < 10.1f) { foreach (var _ in Walk(79.0f, 0.05f)) yield return null; foreach (var _ in BigRun(82.0f)) yield return null; continue; }
            foreach (var _ in Walk(81.0f, 0.05f)) yield return null;
            foreach (var _ in BigRun(85.5f)) yield return null;
            foreach (var _ in Frames(4)) yield return null;
        }
        Say("landing");
        foreach (var _ in Walk(87.3f)) yield return null;
        Say($"checkpoint {_rt.Preferences.HasKey("ReachedCheckpoint")}");
        if (lavaDeath)
        {
            foreach (var _ in Walk(92.4f, 0.05f)) yield return null;
            foreach (var _ in Hop(94.0f)) yield return null;
            foreach (var _ in TryAgainAfterDeath("fell in the lava")) yield return null;
            yield break;
        }
        foreach (var _ in Walk(90.0f, 0.05f)) yield return null;
        foreach (var _ in Hop()) yield return null;
        foreach (var _ in Walk(92.1f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(97.0f), () => X > 96f && Y > 12.9f && Grounded, "climb 1")) yield return null;
        foreach (var _ in Walk(99.3f, 0.05f)) yield return null;
        foreach (var _ in BallTurns(NearestObj("LavaBall", 100f, 102f)!, true, 11.5f)) yield return null;
        foreach (var _ in Try(() => Big(104.0f), () => X > 103f && Y > 14.9f && Grounded, "climb 2")) yield return null;
        foreach (var _ in Walk(106.3f, 0.05f)) yield return null;
        foreach (var _ in BallTurns(NearestObj("LavaBall", 107f, 109f)!, true, 13.5f)) yield return null;
        foreach (var _ in Try(() => Big(111.0f), () => X > 110f && Y > 16.9f && Grounded, "climb 3")) yield return null;
        foreach (var _ in Walk(111.5f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(), () => Y > 19.9f && Grounded, "hat 2 girder", () => Walk(111.5f, 0.05f))) yield return null;
        Say($"hat2 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Walk(113.2f)) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Walk(111.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => BigRun(114.8f), () => X > 114f && Y > 18.9f && Grounded, "step 19", () => Walk(111.6f, 0.05f))) yield return null;
        foreach (var _ in Walk(115.3f, 0.05f)) yield return null;
        foreach (var _ in BallTurns(NearestObj("LavaBall", 116f, 118f)!, true, 18.0f)) yield return null;
        foreach (var _ in Try(() => Big(120.0f), () => X > 119f && Y > 20.9f && Grounded, "top")) yield return null;
        // Straight up through the middle of the girder: beside its end the hero would hang on its corner.
        foreach (var _ in Walk(122.0f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(), () => Y > 23.6f && Grounded, "hat 3 girder", () => Walk(122.0f, 0.05f))) yield return null;
        Say($"hat3 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Walk(123.4f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(124.0f), () => Y > 21.9f && Grounded, "crate", () => Walk(123.0f, 0.05f))) yield return null;
        var jelly = NearestObj("Jelly", 124f, 128f);
        if (jelly != null) foreach (var _ in Try(() => BigLive(() => jelly.IsDestroyed ? 128f : jelly.Transform.Position.x), () => jelly.IsDestroyed || !jelly.GetComponent<BoxCollider>()!.Enabled, "stomp jelly", () => Walk(124.0f, 0.05f))) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Walk(126.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Big(128.0f), () => X > 127.5f && Grounded, "crate 2", () => Walk(126.6f, 0.05f))) yield return null;
        Say($"power-up before the ship {Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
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
        foreach (var _ in Walk(57.6f)) yield return null;
        var head = Find("Level/Crusher/UpperWall")!;
        float lastY = head.Transform.Position.y;
        foreach (var _ in Until(() => { float y = head.Transform.Position.y; bool arrived = y > 14.75f && lastY <= 14.75f; lastY = y; return arrived; }, 10)) yield return null;
        Say("crusher up");
        foreach (var _ in Walk(62.0f)) yield return null;
        Say("past the crusher");
        // Over the stompers waiting at the lookout's foot, onto the floor beyond them.
        // Down onto the floor clear of the stomper: beyond it when it waits at the lookout's foot.
        var stomper = NearestObj("Stomper", 56f, 90f);
        for (double until = Now + 12; stomper != null && Now < until && !(StomperResting(stomper) && (stomper.Transform.Position.x < 66.5f || stomper.Transform.Position.x > 71f)); ) yield return null;
        float down = stomper != null && stomper.Transform.Position.x < 66.5f ? 69.5f : 65.0f;
        foreach (var _ in Try(() => Big(down), () => X > 63f && Y < 6.2f && Grounded, "down on the long floor")) yield return null;
        // The tool takes one out (and is used up); the other is stomped.
        double waitedSince = Now;
        for (double end = Now + 40; Now < end; )
        {
            if (Dead) { Say("dead on the long floor"); yield break; }
            // The stomper's cannon fires along the floor at hip height: stand, then hop it.
            SceneObject? nail = IncomingNail(3.2f);
            if (nail != null && Grounded && nail.Transform.Position.y - Y > -0.3f && nail.Transform.Position.y - Y < 2.5f)
            {
                float nx = MathF.Abs(nail.Transform.Position.x - X), ny = nail.Transform.Position.y - Y;
                if (ny > 0.95f) { Axis(0); Vert(-1); yield return null; continue; }
                Vert(0);
                if (nx < 2.0f) { Axis(0); foreach (var _ in Hop()) yield return null; continue; }
                Axis(0); yield return null; continue;
            }
            Vert(0);
            SceneObject? target = null; float best = 99f;
            foreach (var o in _rt.Scene.Objects)
                if (!o.IsDestroyed && o.Name == "Stomper" && o.Transform.Parent?.Object.Name == "Level" && !KnockedOut(o) && MathF.Abs(o.Transform.Position.x - X) < best) { best = MathF.Abs(o.Transform.Position.x - X); target = o; }
            if (target == null) break;
            var tool = _rt.Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>();
            if (tool == null || !tool.CanThrow && !tool.IsThrown)
            {
                // Without the tool: a stomp costs a hit, so only with the power-up; otherwise leave it behind.
                if (Hero.Object.GetComponent<PlayerController>()!.HasPowerUp) { foreach (var _ in KnockOut(target)) yield return null; continue; }
                if (target.Transform.Position.x < X) break;
                if (Grounded && StomperResting(target) && target.Transform.Position.x - X > 1.8f && target.Transform.Position.x - X < 3.2f)
                {
                    Say("over a stomper");
                    foreach (var _ in Big(target.Transform.Position.x + 3.2f)) yield return null;
                    continue;
                }
            }
            float dx = target.Transform.Position.x - X;
            // A stomper that does not settle (on the stairs, say) is thrown at anyway after a while in range.
            bool inRange = MathF.Abs(dx) > 1.8f && MathF.Abs(dx) < 5f;
            if (!inRange) waitedSince = Now;
            if (tool != null && tool.CanThrow && Grounded && inRange && (StomperResting(target) || Now > waitedSince + 1.5))
            {
                Axis(dx > 0 ? 1 : -1); yield return null; Axis(0);
                foreach (var _ in ThrowTool()) yield return null;
                foreach (var _ in Until(() => KnockedOut(target) || tool.Object.IsDestroyed || tool.CanThrow, 3)) yield return null;
                Say($"threw at a stomper: out {KnockedOut(target)}");
                continue;
            }
            Steer(target.Transform.Position.x - MathF.Sign(dx == 0 ? 1 : dx) * 3.2f);
            yield return null;
        }
        Axis(0);
        foreach (var _ in Walk(76.5f)) yield return null;
    }

    // A big jump steered towards x from the press on, for a climb onto a ledge from a run-up.
    IEnumerable BigRun(float x)
    {
        foreach (var _ in Until(() => Grounded)) yield return null;
        Jump(true);
        for (int i = 0; i < 20; i++) { Steer(x); yield return null; }
        Jump(false);
        for (double off = Now + 0.8; Grounded && Now < off; ) { Steer(x); yield return null; }
        // Passing up through a girder can read as grounded for a frame: landed is grounded and still.
        double air = Now + 6;
        for (float lastY = float.NaN; !(Grounded && MathF.Abs(Y - lastY) < 0.001f); ) { lastY = Y; Steer(x); yield return null; if (Dead || Now > air) yield break; }
        Axis(0);
    }
    // Waits at a row of flame jets for its nearest jet to go out: the farther ones are out by then.
    IEnumerable FlameGap(string row)
    {
        var near = Find(row)!.Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!;
        foreach (var _ in Until(() => near.Enabled, 5)) yield return null;
        foreach (var _ in Until(() => !near.Enabled, 5)) yield return null;
    }

    // Waits for a lava ball on its path to come within a big jump's press-to-take-off (a third of a
    // second) of its low end (up and down) or its far end (across): the hero then takes off as it
    // turns and passes over it.
    IEnumerable BallTurns(SceneObject ball, bool vertical, float end)
    {
        var path = ball.GetComponent<Animate>()!;
        float speed = path.distance / path.time;
        float Value() => vertical ? ball.Transform.Position.y : ball.Transform.Position.x;
        float target = vertical ? end + speed * 0.33f : end - speed * 0.33f;
        float last = Value();
        foreach (var _ in Until(() =>
        {
            float v = Value(); float step = v - last; last = v;
            return vertical ? step < 0f && v < target : step > 0f && v > target;
        }, 8)) yield return null;
    }

    // Waits for a leaping ball to come back down to rest in its pool: its next leap is seconds away.
    IEnumerable BallAtRest(SceneObject ball)
    {
        var body = ball.GetComponent<Rigidbody>()!;
        foreach (var _ in Until(() => body.useGravity, 6)) yield return null;
        foreach (var _ in Until(() => !body.useGravity, 6)) yield return null;
    }

    bool StomperResting(SceneObject s) => s.GetComponent<Animator>()!.GetBool(Animator.ParameterId("Grounded")) && MathF.Abs(s.GetComponent<Rigidbody>()!.Velocity.y) < 0.05f;

    // Stomps a stomper until it is knocked out: from beside it while it rests, a big jump onto its
    // back; the bounce lands on it again when it stays put. Nails at head height are ducked.
    IEnumerable KnockOut(SceneObject stomper)
    {
        double end = Now + 60;
        while (!KnockedOut(stomper) && Now < end)
        {
            if (Dead) { Say("dead at a stomper"); yield break; }
            SceneObject? nail = IncomingNail(2.2f);
            float ny = nail == null ? -9f : nail.Transform.Position.y - Y;
            if (nail != null && Grounded && ny > -0.3f && ny < 2.5f)
            {
                if (ny > 0.95f) { Axis(0); Vert(-1); yield return null; continue; }
                Vert(0); foreach (var _ in Hop()) yield return null; continue;
            }
            Vert(0);
            float dx = stomper.Transform.Position.x - X;
            if (Grounded && StomperResting(stomper) && MathF.Abs(dx) > 1.6f && MathF.Abs(dx) < 3.2f)
            {
                Say($"jump at stomper ({stomper.Transform.Position.x:0.0}) h={stomper.GetComponent<StomperController>()!.health}");
                // Onto the far half of its back: the cannon sits on the near half, towards the hero.
                float side = MathF.Sign(dx);
                foreach (var _ in BigLive(() => KnockedOut(stomper) ? X : stomper.Transform.Position.x + side * 0.4f)) yield return null;
                continue;
            }
            // Keep 2.4 units off it, never underneath.
            float want = stomper.Transform.Position.x - MathF.Sign(dx == 0 ? 1 : dx) * 2.4f;
            Steer(want);
            yield return null;
        }
        Axis(0); Vert(0);
        Say($"stomper out {KnockedOut(stomper)}");
    }

    static readonly float HopLead = float.Parse(Environment.GetEnvironmentVariable("HOPLEAD") ?? "0.3", System.Globalization.CultureInfo.InvariantCulture);

    static readonly float ShipClear = float.Parse(Environment.GetEnvironmentVariable("SHIPCLEAR") ?? "2.0", System.Globalization.CultureInfo.InvariantCulture);

    static readonly bool ShortStillHop = Environment.GetEnvironmentVariable("SHORTHOP") == "1";
    SceneObject? _tracked; float _trackedX; double _trackedSince; bool _trackedStill;

    IEnumerable ShipArena()
    {
        foreach (var _ in Walk(134.5f)) yield return null;
        var shipObject = Find("Level/CaveArena/Boss")!;
        var ship = shipObject.GetComponent<AlienScript>()!;
        var shipAnimator = shipObject.GetComponent<Animator>()!;
        foreach (var _ in Until(() => ship.Enabled, 20)) yield return null;
        Say("fight");
        double end = Now + 300;
        float lastShipX = shipObject.Transform.Position.x;
        bool hadPower = Hero.Object.GetComponent<PlayerController>()!.HasPowerUp; double immuneUntil = 0;
        // Its last enemies fight on after the ship is down: the fight ends when the arena is clear.
        while ((!shipObject.IsDestroyed && !ship.IsKnockedOut || ArenaEnemy() != null) && Now < end)
        {
            bool shipDown = shipObject.IsDestroyed || ship.IsKnockedOut;
            if (Dead) { Say("dead in the arena"); yield break; }
            bool power = Hero.Object.GetComponent<PlayerController>()!.HasPowerUp;
            if (hadPower && !power) immuneUntil = Now + 3.2;
            hadPower = power;
            Vec3 sp = shipObject.Transform.Position;
            float svx = (sp.x - lastShipX) * 60f; lastShipX = sp.x;
            SceneObject? enemy = ArenaEnemy();
            // Landing or landed: it comes down with its legs out and drives along the floor.
            bool grounded = !shipDown && shipAnimator.GetBool(AlienScript.PrepareToSpin) && !ship.IsGoingToFly;
            SceneObject? falling = FallingEnemyAbove();
            if (falling != null)
            {
                // Out from under what the ship has just dropped; against a wall, stand unless it comes straight down.
                float fdx = falling.Transform.Position.x - X;
                float off = fdx > 0 ? -1f : 1f;
                bool walled = (off < 0 && X < 132.5f) || (off > 0 && X > 147.5f);
                if (walled) off = MathF.Abs(fdx) < 0.9f ? -off : 0f;
                Axis(off);
                yield return null;
                continue;
            }
            // The landed ship close by matters more than its enemies: it is what kills against a wall.
            bool shipClose = grounded && sp.y < 22.5f && MathF.Abs(sp.x - X) < 5.5f;
            if (enemy != null && enemy.Transform.Position.y < 22.5f && !shipClose)
            {
                // Stand and let it come; land on it from 2.2 to 3.6 units as it approaches; step back when it is too close.
                float ex = enemy.Transform.Position.x;
                float d = ex - X;
                // Its body's velocity: positions change only in frames that run a physics step.
                float evx = enemy.GetComponent<Rigidbody>()?.Velocity.x ?? 0f;
                bool approaching = d * evx < 0;
                bool still = MathF.Abs(evx) < 0.3f;
                // Pressed into a heap in a corner, a jelly can push without going anywhere: still, by where it has been.
                if (enemy != _tracked) { _tracked = enemy; _trackedX = ex; _trackedSince = Now; _trackedStill = false; }
                else if (Now > _trackedSince + 0.5) { _trackedStill = MathF.Abs(ex - _trackedX) < 0.15f; _trackedX = ex; _trackedSince = Now; }
                if (_trackedStill) { still = true; approaching = false; }
                // Overhead matters only when it has just dropped something near the jump's path.
                bool shipOverhead = !grounded && MathF.Abs(sp.x - (X + ex) * 0.5f) < 3.2f && DroppingNear((X + ex) * 0.5f);
                // A small jump leaves the ground at once (a big one winds up for 0.7 s, long enough for
                // an enemy to walk into the hero): it clears a jelly or a driller and lands on it.
                // Closing speed decides the range: the hop must be above its top when they meet.
                float closing = -MathF.Sign(d) * (evx - HeroVx);
                float near = 1.2f + HopLead + closing * 0.22f, far = near + 0.9f;
                // One that stands (against a wall, say) is met at the hop's full run: from farther off, or the hop is still low when it gets there.
                if (still) { if (!ShortStillHop || MathF.Abs(HeroVx) > 4f) { near = 2.9f; far = 3.8f; } else { near = 2.0f; far = 2.7f; } }
                // The charging driller speeds up as it comes: meet it early.
                bool charger = enemy.Name.StartsWith("Purple");
                // Backing off only ends against a wall: up at it from wherever it is once it comes.
                if (charger && approaching) { near = 0f; far = MathF.Max(far, 3.2f); }
                if (Grounded && (approaching || still) && !shipOverhead && MathF.Abs(d) > near && MathF.Abs(d) < far)
                {
                    Say($"hop at {enemy.Name} ({ex:0.0}) d={d:0.0}");
                    foreach (var _ in HopLive(() => StompTarget(enemy))) yield return null;
                    continue;
                }
                if ((approaching ? MathF.Abs(d) < 2.0f : MathF.Abs(d) < (charger || still && !ShortStillHop ? 2.9f : still ? 1.8f : 1.2f)) || (shipOverhead && MathF.Abs(d) < 3.0f))
                {
                    float away = d > 0 ? -1f : 1f;
                    bool cornered = (away < 0 && X < 132.5f) || (away > 0 && X > 147.5f);
                    if (cornered && Grounded)
                    {
                        // Against a wall with it coming: over it, to the open side.
                        Say($"over {enemy.Name} ({ex:0.0})");
                        foreach (var _ in HopLive(() => enemy.IsDestroyed ? X : enemy.Transform.Position.x)) yield return null;
                        continue;
                    }
                    Axis(away);
                }
                else if (MathF.Abs(d) > 5f || (!approaching && MathF.Abs(d) > 2.4f))
                {
                    // Never after it into the landed ship's way.
                    float toward = d > 0 ? 1 : -1;
                    bool shipInTheWay = grounded && sp.y < 23f && MathF.Sign(sp.x - X) == toward && MathF.Abs(sp.x - X) < 6f;
                    if (!shipInTheWay) Axis(toward);
                    else
                    {
                        bool walledOff = (toward > 0 && X < 132f) || (toward < 0 && X > 148f);
                        Axis(walledOff ? 0 : -toward);
                    }
                }
                else { Axis(0); }
                yield return null;
                continue;
            }
            if (grounded && sp.y > 22.5f && MathF.Abs(sp.x - X) < 4f)
            {
                // Coming down: out from under it; backed against a wall, under it to the open side while it is still high.
                float off = X < sp.x ? -1f : 1f;
                bool walled = (off < 0 && X < 130.7f) || (off > 0 && X > 149.3f);
                if (walled) off = sp.y > 23.9f ? -off : 0f;
                Axis(off);
                yield return null;
                continue;
            }
            if (grounded && (enemy == null || shipClose))
            {
                // Lead the drifting ship: a big jump leaves the ground about 0.7 s after the press
                // and peaks half a second later, so press as it comes within reach of that: it
                // arrives under the hero at the top of the jump. Not while immune after a
                // hit: the hero would pass through it.
                float d = sp.x - X;
                bool coming = d * svx < 0;
                bool immune = Now < immuneUntil;
                float heroVx = HeroVx;
                bool notClosing = heroVx * d <= 0.05f;
                // The wind-up lasts 0.7 s; at take-off the hull (1.7 to its side) must still be clear.
                float lo = 2.6f + ship.CurrentMovementSpeed * 0.72f, hi = lo + 0.6f;
                float side0 = X < sp.x ? -1f : 1f;
                bool backed = (side0 < 0 && X < 132f) || (side0 > 0 && X > 148f);
                // Backed against a wall with it already inside that reach: up now, the only way out.
                bool lastChance = backed && coming && MathF.Abs(d) <= lo && MathF.Abs(d) > 2.3f;
                if (Grounded && !immune && sp.y < 22.5f && ((coming && notClosing && MathF.Abs(d) > lo && MathF.Abs(d) < hi) || lastChance))
                {
                    bool shielded = shipObject.Transform.Find(AlienScript.ShieldName) != null;
                    Say($"jump at the ship ({sp.x:0.0},{sp.y:0.0}) lives={ship.enemyHealth} shield={shielded}");
                    foreach (var _ in OntoShip(shipObject)) yield return null;
                    Say($"ship lives={ship.enemyHealth} shield={shipObject.Transform.Find(AlienScript.ShieldName) != null}");
                    continue;
                }
                // Keep ahead of it, out of that reach, on the side with room.
                float side = X < sp.x ? -1f : 1f;
                float keep = 3.4f + ship.CurrentMovementSpeed * 0.72f + 0.4f;
                float want = sp.x + side * keep;
                // Backed against a wall: stand and let it come into reach rather than run at it.
                if (want < 131f || want > 149f) Axis(0);
                else Steer(want);
                yield return null;
                continue;
            }
            // Idle: the half of the arena away from the ship, clear of the walls.
            float rest = sp.x > 140f ? 135.5f : 144.5f;
            if (MathF.Abs(rest - X) > 0.5f) { Steer(rest); } else { Axis(0); }
            yield return null;
        }
        Axis(0);
        Say($"ship over knocked={ship.IsKnockedOut}");
        var rightWall = Find("Level/CaveArena/RightWall")!;
        foreach (var _ in Until(() => rightWall.Transform.Position.y > 38f, 20)) yield return null;
        foreach (var _ in Walk(153.5f)) yield return null;
    }


    // Onto the enemy; once it is knocked out, the bounce is steered off to the side away from the next one.
    float StompTarget(SceneObject enemy)
    {
        if (!KnockedOut(enemy) && enemy.GetComponent<BoxCollider>() is not { Enabled: false }) return enemy.Transform.Position.x;
        SceneObject? next = null; float bd = 99f;
        foreach (var o in _rt.Scene.Objects)
        {
            if (o == enemy || o.IsDestroyed || o.Transform.Parent != null || o.Transform.Position.z < -0.5f || o.Transform.Position.y > 22.6f) continue;
            if (o.GetComponent<JellyController>() == null && o.GetComponent<DrillerController>() == null) continue;
            float dd = MathF.Abs(o.Transform.Position.x - X);
            if (dd < bd) { bd = dd; next = o; }
        }
        if (next == null || bd > 3.5f) return X;
        float away = next.Transform.Position.x > X ? -2.5f : 2.5f;
        return Math.Clamp(X + away, 131f, 149f);
    }

    bool DroppingNear(float x)
    {
        foreach (var o in _rt.Scene.Objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null) continue;
            if (o.GetComponent<JellyController>() == null && o.GetComponent<DrillerController>() == null) continue;
            Vec3 p = o.Transform.Position;
            if (p.y > 22.6f && MathF.Abs(p.x - x) < 2.5f) return true;
        }
        return false;
    }

    SceneObject? FallingEnemyAbove()
    {
        foreach (var o in _rt.Scene.Objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.Transform.Position.z < -0.5f) continue;
            if (o.GetComponent<JellyController>() == null && o.GetComponent<DrillerController>() == null) continue;
            Vec3 p = o.Transform.Position;
            if (p.y > Y + 1.4f && MathF.Abs(p.x - X) < 1.7f) return o;
        }
        return null;
    }

    SceneObject? ArenaEnemy()
    {
        SceneObject? best = null; float bd = 99f;
        foreach (var o in _rt.Scene.Objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.Transform.Position.z < -0.5f) continue;
            if (o.GetComponent<JellyController>() is { } j) { if (!o.GetComponent<BoxCollider>()!.Enabled) continue; }
            else if (o.GetComponent<DrillerController>() == null) continue;
            float d = MathF.Abs(o.Transform.Position.x - X);
            if (o.Transform.Position.x > 129f && o.Transform.Position.x < 151f && d < bd) { bd = d; best = o; }
        }
        return best;
    }

    // A big jump beside the landed ship: straight up until the feet are above its dome, then over onto it; off again after the bounce.
    IEnumerable OntoShip(SceneObject ship)
    {
        var script = ship.GetComponent<AlienScript>()!;
        float lives = script.enemyHealth; int children = ship.Transform.ChildCount;
        foreach (var _ in BigTakeOff(standStill: true)) yield return null;
        double air = Now + 6;
        while (!Grounded)
        {
            bool hit = ship.IsDestroyed || script.enemyHealth < lives || ship.Transform.ChildCount < children || script.IsGoingToFly;
            // Off to the side with room: a ship stopped against a wall leaves no way down between them.
            if (hit) Steer(ship.IsDestroyed ? (X > 140f ? 149f : 131f) : ship.Transform.Position.x < 140f ? 149f : 131f);
            // A jump from a standstill peaks about 2.3 above the ship's middle: over onto it from just under that.
            else if (Y > ship.Transform.Position.y + ShipClear) Steer(ship.Transform.Position.x);
            else Axis(0);
            yield return null; if (Dead || Now > air) yield break;
        }
        Axis(0);
    }
}

sealed partial class Bot
{
    double mineStart;

    // The second level by its own route, then on from its summary.
    IEnumerable SecondLevel()
    {
        string first = which;
        // The mine's lift is timed from the level's start, not from the new game's.
        mineStart = Now;
        IEnumerator mine = MineRoute("full");
        while (mine.MoveNext()) yield return null;
        which = first;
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
