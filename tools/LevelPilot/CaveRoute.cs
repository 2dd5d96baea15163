using System.Collections;
using Riveteer.Engine;
using Riveteer.Game;

// ROUTE=cave: the cave arena fixture's stomper boss, fought by stomps alone.
sealed partial class Bot
{
    IEnumerable Cave()
    {
        SceneObject bossObject = Find("CaveArena/Boss")!;
        var boss = bossObject.GetComponent<StomperController>()!;
        foreach (var _ in Walk(134f)) yield return null;
        Say("in the cave arena");
        foreach (var _ in Until(() => boss.Enabled, 15)) yield return null;
        Say("fight");
        foreach (var _ in StompBoss(bossObject, 140f, 0f, 150)) yield return null;
        Axis(0);
        Say($"boss knocked out: {boss.IsKnockedOut}");
        var leftWall = Find("CaveArena/LeftWall")!;
        foreach (var _ in Until(() => leftWall.Transform.Position.y > 18.9f, 15)) yield return null;
        Say("the arena is open");
        foreach (var _ in Seconds(1)) yield return null;
    }

    /// <summary>The arena's stomper boss by stomps alone; centre is the arena's middle, floor the top of its ground.</summary>
    IEnumerable StompBoss(SceneObject bossObject, float centre, float floor, double seconds)
    {
        var boss = bossObject.GetComponent<StomperController>()!;
        var body = bossObject.GetComponent<Rigidbody>()!;
        float left = centre - 9f, right = centre + 9f;
        double deadline = Now + seconds;
        int health = boss.health;
        while (!boss.IsKnockedOut && Now < deadline)
        {
            if (Dead) { Say("dead"); yield break; }
            if (boss.health != health) { health = boss.health; Say($"hit, health {health}"); }
            Vec3 b = bossObject.Transform.Position;
            float d = b.x - X;
            bool resting = b.y < floor + 0.7f && MathF.Abs(body.Velocity.x) < 0.6f && MathF.Abs(body.Velocity.y) < 0.3f;
            if (Environment.GetEnvironmentVariable("CAVELOG") != null && _frame % 6 == 0) Say(FormattableString.Invariant($"boss ({b.x:0.00},{b.y:0.00}) v=({body.Velocity.x:0.0},{body.Velocity.y:0.0}) rest={resting} nail={IncomingNail(4f)?.Transform.Position}"));
            SceneObject? nail = IncomingNail(4.5f);
            if (nail != null && Grounded)
            {
                float gap = MathF.Abs(nail.Transform.Position.x - X);
                if (gap > 1.3f)
                {
                    // Not towards it; wait for it where we stand, then hop it.
                    if (MathF.Sign(nail.Transform.Position.x - X) == MathF.Sign(_axis)) Axis(0);
                    yield return null;
                    continue;
                }
                // Over it, towards it: a nail is slow, a hop in place would come down on it.
                float over = nail.Transform.Position.x + 1.6f * MathF.Sign(nail.Transform.Position.x - X);
                foreach (var _ in Hop(Math.Clamp(over, left, right))) yield return null;
                continue;
            }
            if (!resting)
            {
                // Never under it while it is in the air: it slams.
                if (MathF.Abs(d) < 2.6f) Axis(d > 0 ? -1 : 1);
                else Axis(0);
                if ((X < left && _axis < 0) || (X > right && _axis > 0)) Axis(0);
            }
            else if (MathF.Abs(d) < 1.4f) Axis(d > 0 ? -1 : 1);
            else if (MathF.Abs(d) > 2.8f) Axis(d > 0 ? 1 : -1);
            else
            {
                Axis(0);
                foreach (var _ in JumpOntoBoss(bossObject, centre)) yield return null;
                continue;
            }
            yield return null;
        }
    }

    /// <summary>A big jump straight up beside it, then over onto its top; after the bounce, away from it.</summary>
    IEnumerable JumpOntoBoss(SceneObject boss, float centre)
    {
        Jump(true);
        foreach (var _ in Frames(20)) yield return null;
        Jump(false);
        double end = Now + 0.8; while (Grounded && Now < end) yield return null;
        var controller = boss.GetComponent<StomperController>()!;
        int before = controller.health;
        double air = Now + 6;
        while (!Grounded && Now < air)
        {
            if (Dead) yield break;
            float bx = boss.Transform.Position.x;
            if (controller.health != before || controller.IsKnockedOut) Steer(bx > centre ? bx - 3f : bx + 3f);
            else if (Y > boss.Transform.Position.y + 0.8f) Steer(bx);
            else Axis(0);
            yield return null;
        }
        Axis(0);
    }
}
