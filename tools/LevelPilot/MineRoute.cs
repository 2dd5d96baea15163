/*
 * Plays the mine level as a chain of nested iterators: a step runs a smaller step by looping over
 * it, and every yield hands one frame back to the caller. MineRoute is the top sequence; the route
 * name picks the full run, the pit or the chasm, and MineChasm carries on from there and ends with
 * MineArena. The movement helpers read the hero's and enemies' live positions and set the axis and
 * jump input, so the order matters: a move assumes the hero stands where the one before left him.
 * Waits on carriers, lifts and enemies tie the moves to the level's own motion.
 */
using System.Collections;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Input;

// The route through SecondLevel, the mine: floor top at y -3.6.
sealed partial class Bot
{
    /// <summary>
    /// Height tests are offsets from this: a crate counts as mounted above -2.7 (Floor + 0.9), and
    /// the arena's right wall as raised above 10.4 (Floor + 14).
    /// </summary>
    const float Floor = -3.6f;

    // A small jump that steers onto a moving enemy (a driller in a low tunnel, where the big jump meets the ceiling).
    IEnumerable HopLive(Func<float> target)
    {
        // The press must come from the ground, so a hero still bouncing off the previous enemy is
        // waited for first.
        foreach (var _ in Until(() => Grounded)) yield return null;
        Jump(true);
        // The target is a function, not a number, so every frame steers at where the enemy is now.
        // The six frames of holding equal HopTo's.
        for (int i = 0; i < 6; i++) { Steer(target()); yield return null; }
        Jump(false);
        // The hero can still be grounded when the button is let go. Without this wait of up to 0.8
        // s the next loop would find him on the ground and end before the jump began.
        double end = Now + 0.8; while (Grounded && Now < end) { Steer(target()); yield return null; }
        while (!Grounded) { Steer(target()); yield return null; if (Dead) yield break; }
        Axis(0);
    }

    // A jump steered to x that ends only on landing, not when the hero brushes an edge on the way up.
    IEnumerable JumpTo(int hold, float x)
    {
        foreach (var _ in Until(() => Grounded)) yield return null;
        // a big jump stands still through its wind-up: steering then would walk the hero off a girder
        bool small = hold < 10;
        // Clears a push left over from the previous move, which would otherwise carry the hero
        // along while a big jump winds up.
        Axis(0);
        Jump(true);
        // With hold 6 the hero is steered from the first frame; with hold 20 the axis stays at 0
        // here and in the next wait, and steering starts only in the air loop.
        for (int i = 0; i < hold; i++) { if (small) Steer(x); yield return null; }
        Jump(false);
        // Waits for take-off, but no longer than 0.8 s. If the hero never leaves the ground, the
        // loop below ends after one frame, because he is grounded and his height has not risen.
        double end = Now + 0.8; while (Grounded && Now < end) { if (small) Steer(x); yield return null; }
        double air = Now + 6;
        float lastY = Y;
        while (true)
        {
            Steer(x); yield return null;
            if (Dead) yield break;
            // Compares heights one frame apart: 1.20 then 1.25 is still rising, so ground contact
            // there is ignored; 1.25 then 1.25 or lower counts as falling, and contact then ends
            // the jump.
            bool falling = Y <= lastY; lastY = Y;
            if (Grounded && falling) break;
            // Six seconds without a landing raises an exception, so a wedged hero stops the step
            // instead of looping for good.
            if (Now > air) throw new Exception("stuck in the air");
        }
        Axis(0);
    }
    /// <summary>
    /// Six frames is under the limit of 10, so this jump is steered from the press on.
    /// </summary>
    IEnumerable HopTo(float x) => JumpTo(6, x);

    // A big jump that steers over the stomper's far half once the hero is above it, or to x when it is gone.
    IEnumerable JumpOnto(SceneObject? stomper, float x)
    {
        foreach (var _ in BigTakeOff(standStill: true)) yield return null;
        double air = Now + 6;
        while (!Grounded)
        {
            // The aim is chosen again each frame, so a stomper knocked out in mid-flight switches
            // it to x at once. A stomper at 57.0 is aimed at 57.45, which is its far half when the
            // hero comes from the left.
            if (stomper == null || KnockedOut(stomper)) Steer(x);
            else Steer(stomper.Transform.Position.x + 0.45f);
            yield return null;
            // Death or six seconds in the air ends the jump without an exception; the caller's own
            // condition decides whether it worked.
            if (Dead || Now > air) yield break;
        }
        Axis(0);
    }
    /// <summary>
    /// Twenty frames is over the limit of 10, so the hero stands still until he has left the
    /// ground.
    /// </summary>
    IEnumerable BigTo(float x) => JumpTo(20, x);

    // Walks to x and stops there, for short steps where the coasting walk overshoots or stops short.
    IEnumerable Step(float x)
    {
        // Walk covers the long part only; from 1.5 units or less the pushes below do all the work.
        if (MathF.Abs(x - X) > 1.5f) foreach (var _ in Walk(x, 0.3f)) yield return null;
        // After five seconds the step ends wherever the hero is, so reaching x is likely but not
        // promised to the caller.
        double end = Now + 5;
        // pushes of a few frames: the hero keeps going a little after each, so the last stretch is walked in short pushes
        while (MathF.Abs(x - X) > 0.08f && Now < end)
        {
            float d = MathF.Abs(x - X);
            // The push shrinks with the distance: 0.7 away gives 4 frames, 0.4 gives 2 and 0.1
            // gives 1. At 0.08 or less the loop stops.
            int push = d > 0.6f ? 4 : d > 0.3f ? 2 : 1;
            // The direction is worked out anew in each frame, so a push that passes x turns back
            // within the same push.
            for (int i = 0; i < push; i++) { Axis(x > X ? 1 : -1); yield return null; }
            Axis(0);
            // The hero coasts after a push; measuring again at once would give too large a
            // distance and the next push would overshoot.
            foreach (var _ in Frames(3)) yield return null;
            if (Dead) yield break;
        }
        Axis(0);
        // Lets the last of the coasting die out, so that a following jump starts from rest.
        foreach (var _ in Frames(6)) yield return null;
    }

    bool NailBetween(float x0, float x1)
    {
        // Both x limits are exclusive, and nails at or below -4.6 (Floor - 1) are left out. The
        // destroyed test comes first, so a destroyed object is not asked for its component or
        // position.
        foreach (var o in _rt.Scene.Objects)
            if (!o.IsDestroyed && o.GetComponent<NailController>() != null && o.Transform.Position.x > x0 && o.Transform.Position.x < x1 && o.Transform.Position.y > Floor - 1f) return true;
        return false;
    }

    // On a one-high crate at a pen's left end: above a driller's reach.
    bool OnCrate(float crateX) => Grounded && MathF.Abs(X - crateX) < 0.45f && Y > Floor + 0.9f;

    IEnumerable BackOnCrate(float crateX)
    {
        // After a failed stomp the hero may still be on the crate and only needs centring.
        // Otherwise he goes 1.4 units to its left and hops up: for the crate at 26 that is 24.6,
        // the same run-up MineRoute uses.
        if (OnCrate(crateX)) { foreach (var _ in Step(crateX)) yield return null; yield break; }
        foreach (var _ in Step(crateX - 1.4f)) yield return null;
        foreach (var _ in HopTo(crateX)) yield return null;
    }

    // From the crate beside its pen: waits for the driller to come back towards the crate, then drops onto its back.
    IEnumerable StompFromCrate(SceneObject enemy, float crateX)
    {
        // Standing 0.15 right of the crate's middle fixes the distances tested below: at 26.15,
        // the window of 1.5 to 2.3 means a driller between 27.65 and 28.45.
        foreach (var _ in Step(crateX + 0.15f)) yield return null;
        float last = enemy.Transform.Position.x;
        double end = Now + 20;
        while (Now < end && !KnockedOut(enemy))
        {
            yield return null;
            if (Dead) yield break;
            // Speed is the change over one frame times 60, so units per second at 60 frames a
            // second. Going from 28.10 to 28.08 gives -1.2, which is fast enough to the left to
            // pass the test below.
            float ex = enemy.Transform.Position.x; float v = (ex - last) * 60f; last = ex;
            float d = ex - X;
            // The driller must be coming closer as well as being in range, since it goes on moving
            // while the hero is in the air.
            if (v < -0.5f && d > 1.5f && d < 2.3f) break;
        }
        // The wait also ends after 20 s without a good moment; the hop is then tried anyway, and
        // only an enemy already out skips it.
        if (KnockedOut(enemy)) yield break;
        // Once the enemy is destroyed its position is no longer read; the hero's own X becomes the
        // target, which asks for no sideways move.
        foreach (var _ in HopLive(() => enemy.IsDestroyed ? X : enemy.Transform.Position.x + 0.1f)) yield return null;
    }

    // Until the enemy drives towards +x, beyond minX.
    IEnumerable DrivingAway(SceneObject enemy, float minX)
    {
        // Starting from the current position makes the first speed 0, so at least one frame passes
        // before the enemy can count as driving away.
        float last = enemy.Transform.Position.x;
        double end = Now + 20;
        while (Now < end && !KnockedOut(enemy))
        {
            float ex = enemy.Transform.Position.x; float v = (ex - last) * 60f; last = ex;
            // Both parts are needed: an enemy beyond minX but heading left would meet the hero on
            // his way in. After 20 s, or once the enemy is out, the method returns all the same.
            if (v > 0.5f && ex > minX) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// An enemy moved to z below -0.5 counts as out even while its object still exists. The
    /// destroyed test must stay first, since the position is read only when it fails.
    /// </summary>
    bool KnockedOut(SceneObject enemy) => enemy.IsDestroyed || enemy.Transform.Position.z < -0.5f;

    /// <summary>
    /// Returns the first match in scene order among direct children of Level, with both x limits
    /// included, or null. Enemies can share a name, as the two ChasingDrillers do, so the range
    /// tells them apart, and it has to hold the enemy at the moment of the call.
    /// </summary>
    SceneObject? EnemyNear(string name, float x0, float x1)
    {
        foreach (var o in _rt.Scene.Objects)
            if (!o.IsDestroyed && o.Name == name && o.Transform.Parent?.Object.Name == "Level" && o.Transform.Position.x >= x0 && o.Transform.Position.x <= x1) return o;
        return null;
    }

    IEnumerator MineRoute(string route)
    {
        which = route;
        if (which == "pit")
        {
            // from the restore point (the checkpoint already reached): into the carrier's pit, then "Try again"
            foreach (var _ in Until(() => Now > 0.5 && Grounded)) yield return null;
            Say($"restored at {Hero.Position}");
            var carrier = Find("Level/CarryingPlatform")!;
            foreach (var _ in Walk(92.6f, 0.05f)) yield return null;
            // The carrier has to be at the far end first; otherwise it could catch the hero, and
            // this route needs him to fall.
            foreach (var _ in Until(() => carrier.Transform.Position.x > 98.5f, 10)) yield return null;
            foreach (var _ in Walk(95.5f)) yield return null;
            foreach (var _ in TryAgainAfterDeath("fell in the pit")) yield return null;
            yield break;
        }
        if (which == "chasm")
        {
            // from the restore point (the checkpoint already reached): the chasm, the arena and the end lift
            foreach (var _ in Until(() => Now > 0.5 && Grounded)) yield return null;
            foreach (var _ in MineChasm()) yield return null;
            yield break;
        }
        foreach (var _ in Until(() => Now > mineStart + 5.2 && Grounded)) yield return null;
        foreach (var _ in Frames(3)) yield return null;
        Say("lift down");
        foreach (var _ in Walk(11.0f)) yield return null;
        // While the hammer or its Weapon is missing the chain gives null, which counts as false,
        // so the wait simply goes on.
        foreach (var _ in Until(() => _rt.Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>()?.CanThrow ?? false, 3)) yield return null;
        Say("hammer");
        // item blocks 13..17 (17 holds the beer), bumped from below
        foreach (float bx in new[] { 13f, 14f, 16f, 17f })
        {
            // The blocks stand one unit apart, so the hop has to start close under the middle of
            // the one meant; Step's tolerance of 0.08 gives that.
            foreach (var _ in Step(bx)) yield return null;
            foreach (var _ in Hop()) yield return null;
        }
        Say($"blocks coins={GameManager.instance!.TotalCoinsPicked}");
        foreach (var _ in Step(16.5f)) yield return null;
        foreach (var _ in FaceRight()) yield return null;
        foreach (var _ in ThrowTool()) yield return null;
        foreach (var _ in Until(() => Find("Level/TunnelWall") == null, 3)) yield return null;
        Say("tunnel open");
        var red = EnemyNear("RedDriller", 19f, 26f)!;
        // Entering while red drives right and is past 20.5 leaves room to stand at 18.4 behind it.
        foreach (var _ in DrivingAway(red, 20.5f)) yield return null;
        foreach (var _ in Walk(18.4f, 0.1f)) yield return null;
        foreach (var _ in Try(() => StompWhenNear(red), () => KnockedOut(red), "stomp red")) yield return null;
        foreach (var _ in Land()) yield return null;
        var blue = EnemyNear("BlueDriller", 26f, 31f)!;
        foreach (var _ in Step(24.6f)) yield return null;
        // Try gets the move, the condition that proves it worked, a label, and a way back to the
        // run-up spot for another go.
        foreach (var _ in Try(() => HopTo(26.0f), () => OnCrate(26f), "crate 26", () => Step(24.6f))) yield return null;
        foreach (var _ in Try(() => StompFromCrate(blue, 26f), () => KnockedOut(blue), "stomp blue", () => BackOnCrate(26f))) yield return null;
        foreach (var _ in Land()) yield return null;
        var purple = EnemyNear("PurpleDriller", 31f, 36f)!;
        foreach (var _ in Step(29.6f)) yield return null;
        foreach (var _ in Try(() => HopTo(31.0f), () => OnCrate(31f), "crate 31", () => Step(29.6f))) yield return null;
        foreach (var _ in Try(() => StompFromCrate(purple, 31f), () => KnockedOut(purple), "stomp purple", () => BackOnCrate(31f))) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Step(34.8f)) yield return null;
        foreach (var _ in Try(() => HopTo(38.3f), () => X > 37.6f && Grounded, "crate 37")) yield return null;
        // the chasers drill out of their slabs when the hero comes within five units
        var chaser1 = EnemyNear("ChasingDriller", 40f, 45f)!;
        foreach (var _ in Until(() => chaser1.GetComponent<DrillerController>()!.IsCharging || KnockedOut(chaser1), 10)) yield return null;
        Say("charge 1");
        foreach (var _ in Try(() => BigLive(() => chaser1.IsDestroyed ? X : chaser1.Transform.Position.x), () => KnockedOut(chaser1), "stomp chaser 1")) yield return null;
        foreach (var _ in Land()) yield return null;
        // A throw is needed only if a wall of this name still stands left of 41; one further on
        // belongs to a later stretch.
        if (Find("Level/ChaserWall") is { } first && first.Transform.Position.x < 41f)
        {
            foreach (var _ in FaceRight()) yield return null;
            foreach (var _ in ThrowTool()) yield return null;
        }
        foreach (var _ in Step(41.8f)) yield return null;
        var chaser2 = EnemyNear("ChasingDriller", 45f, 49f)!;
        foreach (var _ in Until(() => chaser2.GetComponent<DrillerController>()!.IsCharging || KnockedOut(chaser2), 10)) yield return null;
        Say("charge 2");
        foreach (var _ in Try(() => BigLive(() => chaser2.IsDestroyed ? X : chaser2.Transform.Position.x), () => KnockedOut(chaser2), "stomp chaser 2")) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Step(45.8f)) yield return null;
        foreach (var _ in Try(() => HopTo(49.3f), () => X > 48.6f && Grounded, "crate 48")) yield return null;
        Say($"chamber coins={GameManager.instance!.TotalCoinsPicked}");
        // up the chamber's girders and over the cavern's wall
        foreach (var _ in Step(49.2f)) yield return null;
        // The conditions ask for height as well as ground contact, because a hero who misses the
        // girder is grounded too, only lower. The next girder raises the limit from -0.95 to 1.1.
        foreach (var _ in Try(() => BigTo(50.6f), () => Y > -0.95f && Grounded, "girder 1", () => Step(49.2f))) yield return null;
        foreach (var _ in Step(50.9f)) yield return null;
        foreach (var _ in Try(() => BigTo(53.6f), () => Y > 1.1f && Grounded, "girder 2", () => Step(50.9f))) yield return null;
        foreach (var _ in Step(55.1f)) yield return null;
        var copter = NearestObj("NailCopter", 54f, 60f);
        // Jumping is held back until the copter is left of the hero's spot at 55.1, or gone;
        // having found none at all also passes.
        foreach (var _ in Until(() => copter == null || copter.IsDestroyed || copter.Transform.Position.x < 53.5f, 10)) yield return null;
        var stomper = Find("Level/Stomper");
        // the stomper waits at the wall nearest the hero: down onto its far half, away from the cannon
        foreach (var _ in Try(() => JumpOnto(stomper, 59.5f), () => X > 58f && Y < -2f && Grounded, "into the cavern")) yield return null;
        if (stomper != null) foreach (var _ in StomperFight(stomper, 60)) yield return null;
        Say($"stomper out={stomper == null || KnockedOut(stomper)}");
        // a nail the stomper fired before its fall keeps pressing on the ledge's foot for the rest of its life
        foreach (var _ in Until(() => !NailBetween(58f, 68f), 8)) yield return null;
        foreach (var _ in Step(64.0f)) yield return null;
        foreach (var _ in Try(() => Hop(), () => BeerItem() != null, "beer block", () => Step(64.0f))) yield return null;
        // Follows the item frame by frame until it is gone from the scene, for at most 600 frames,
        // about 10 s at 60 a second.
        for (int i = 0; i < 600 && BeerItem() != null; i++) { Steer(BeerItem()!.Transform.Position.x); yield return null; if (Dead) break; }
        Axis(0);
        Say($"power-up {Hero.Object.GetComponent<PlayerController>()!.HasPowerUp}");
        foreach (var _ in Step(60.4f)) yield return null;
        foreach (var _ in BigTo(61.5f)) yield return null;
        foreach (var _ in Walk(64.6f, 0.05f)) yield return null;
        foreach (var _ in Try(() => BigTo(66.6f), () => Y > -0.7f && Grounded, "ledge", () => Walk(64.6f, 0.05f))) yield return null;
        foreach (var _ in Walk(67.2f)) yield return null;
        Say($"hat1 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Step(67.9f)) yield return null;
        // Y below -3 rules out standing on top of the wall; only the ground beyond it counts.
        foreach (var _ in Try(() => BigTo(71.2f), () => X > 70.3f && Y < -3f && Grounded, "over the cavern wall", () => Step(67.9f))) yield return null;
        // the crusher: wait beside its anvil for the head to come up, then run under it
        var head = Find("Level/Crusher/UpperWall")!;
        foreach (var _ in Step(71.6f)) yield return null;
        // Waiting for the head to be down (below -2.6) and only then up (above 0.15) starts the
        // run at the beginning of an opening. Testing for up alone could let him go just as the
        // head is about to fall.
        foreach (var _ in Until(() => head.Transform.Position.y < Floor + 1.0f, 10)) yield return null;
        foreach (var _ in Until(() => head.Transform.Position.y > Floor + 3.75f, 10)) yield return null;
        Say("crusher up");
        foreach (var _ in Walk(76.9f, 0.05f)) yield return null;
        Say($"past the crusher dead={Dead}");
        foreach (var _ in Try(() => HopTo(81.2f), () => X > 80.6f && Grounded, "over the rock pit")) yield return null;
        foreach (var _ in Try(() => HopTo(84.0f), () => X > 83f && Y > -3.0f && Grounded, "landing")) yield return null;
        foreach (var _ in Walk(87.0f)) yield return null;
        Say($"checkpoint {_rt.Preferences.HasKey("ReachedCheckpoint")}");
        if (which == "pit")
        {
            foreach (var _ in Walk(92.6f, 0.05f)) yield return null;
            var carrier = Find("Level/CarryingPlatform")!;
            foreach (var _ in Until(() => carrier.Transform.Position.x > 98.5f, 10)) yield return null;
            foreach (var _ in Walk(95.0f)) yield return null;
            foreach (var _ in TryAgainAfterDeath("fell in the pit")) yield return null;
            yield break;
        }
        foreach (var _ in MineChasm()) yield return null;
        Say("route end");
    }

    /// <summary>
    /// One frame of push turns the hero and the next, with no push, keeps him almost in place,
    /// ready for a throw to the right.
    /// </summary>
    IEnumerable FaceRight() { Axis(1); yield return null; Axis(0); yield return null; }

    IEnumerable MineChasm()
    {
        var carrier = Find("Level/CarryingPlatform")!;
        foreach (var _ in Walk(92.9f, 0.05f)) yield return null;
        // The hop starts only while the carrier is within 95.1 to 95.4, around the landing point
        // 95.2. Success is the hero being parented to the carrier, which ground contact alone
        // would not show.
        foreach (var _ in Try(() => Seq(Until(() => carrier.Transform.Position.x < 95.4f && carrier.Transform.Position.x > 95.1f, 10), HopTo(95.2f)),
            () => Hero.Parent == carrier.Transform && Grounded, "on carrier", () => Walk(92.9f, 0.05f))) yield return null;
        foreach (var _ in Until(() => carrier.Transform.Position.x > 98.8f, 10)) yield return null;
        foreach (var _ in Try(() => HopTo(102.0f), () => X > 101.2f && Grounded, "off carrier")) yield return null;
        var lift = Find("Level/MineLift")!;
        foreach (var _ in Walk(103.1f, 0.05f)) yield return null;
        foreach (var _ in Try(() => Seq(Until(() => lift.Transform.Position.y < -3.7f, 10), HopTo(105.8f)),
            () => Hero.Parent == lift.Transform && Grounded, "on lift", () => Walk(103.1f, 0.05f))) yield return null;
        // Two heights are used on the way up: from -0.9 he hops on the spot for the hat, and from
        // -0.7 he leaves for the ledge.
        foreach (var _ in Until(() => lift.Transform.Position.y > -0.9f, 10)) yield return null;
        foreach (var _ in Hop()) yield return null;
        Say($"hat2 hats={GameManager.instance!.TotalHatsPicked}");
        foreach (var _ in Until(() => lift.Transform.Position.y > -0.7f, 10)) yield return null;
        foreach (var _ in Try(() => HopTo(109.8f), () => X > 109.2f && Y > -0.7f && Grounded, "high ledge")) yield return null;
        // the cracked ceiling of the secret room: two blocks, head-butted from the ledge
        foreach (float bx in new[] { 112f, 113f })
        {
            foreach (var _ in Walk(bx, 0.05f)) yield return null;
            foreach (var _ in Try(() => Hop(), () => NoSecretBlockAt(bx), $"secret block {bx}", () => Walk(bx, 0.05f))) yield return null;
        }
        foreach (var _ in Walk(112.5f, 0.05f)) yield return null;
        foreach (var _ in Try(() => BigUpThen(111.0f, 2.45f), () => Y > 2.3f && Grounded, "secret room", () => Walk(112.5f, 0.05f))) yield return null;
        foreach (var _ in Walk(110.1f)) yield return null;
        foreach (var _ in Step(110.6f)) yield return null;
        foreach (var _ in Try(() => HopTo(115.0f), () => X > 113.6f && Y > 2.3f && Grounded, "room right", () => Step(110.6f))) yield return null;
        foreach (var _ in Walk(114.9f)) yield return null;
        Say($"room coins={GameManager.instance!.TotalCoinsPicked}");
        foreach (var _ in Walk(112.5f, 0.05f)) yield return null;
        // 112.5 lies between the two broken blocks, so walking there drops him out of the room; Y
        // below 2 shows he has left its floor.
        foreach (var _ in Until(() => Y < 2f, 3)) yield return null;
        foreach (var _ in Land()) yield return null;
        var high = Find("Level/HighCarrier")!;
        foreach (var _ in Walk(116.2f, 0.05f)) yield return null;
        // The same waiting as for the first carrier, with a window only 0.2 wide, from 118.0 to
        // 118.2.
        foreach (var _ in Try(() => Seq(Until(() => high.Transform.Position.x < 118.2f && high.Transform.Position.x > 118.0f, 10), HopTo(118.2f)),
            () => Hero.Parent == high.Transform && Grounded, "on high carrier", () => Walk(116.2f, 0.05f))) yield return null;
        foreach (var _ in Until(() => high.Transform.Position.x > 119.8f, 10)) yield return null;
        foreach (var _ in Try(() => HopTo(122.6f), () => X > 122.1f && Grounded && Y > -0.7f, "far ledge")) yield return null;
        foreach (var _ in Step(123.2f)) yield return null;
        // The third hat depends on a hammer that can be thrown; without one the whole detour is
        // skipped and the route goes straight on to the drop at 124.5.
        if (_rt.Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>()?.CanThrow ?? false)
        {
            // thrown from across the drop: a tool passes through everything for its first 0.3 s
            foreach (var _ in FaceRight()) yield return null;
            foreach (var _ in ThrowTool()) yield return null;
            foreach (var _ in Until(() => Find("Level/SecretWall") == null, 3)) yield return null;
            foreach (var _ in Seconds(0.8)) yield return null;
            foreach (var _ in Try(() => HopTo(126.1f), () => X > 125.7f && Y > -0.7f && Grounded, "over the drop")) yield return null;
            foreach (var _ in Walk(128.0f)) yield return null;
            Say($"hat3 hats={GameManager.instance!.TotalHatsPicked}");
        }
        foreach (var _ in Walk(124.5f)) yield return null;
        foreach (var _ in Land()) yield return null;
        foreach (var _ in Walk(133.0f)) yield return null;
        Say("arena");
        foreach (var _ in MineArena()) yield return null;
        var endLift = Find("Level/EndLift")!;
        // Keeps steering to 157 until the lift has sunk below -3.65, which shows it is on its way
        // down, or until 20 s are over.
        for (double until = Now + 20; endLift.Transform.Position.y > Floor - 0.05f && Now < until; ) { Steer(157.0f); yield return null; }
        Axis(0);
        Say("on the end lift");
        var summary = Find("GameUI/SummaryPanel")!;
        foreach (var _ in Until(() => summary.ActiveSelf, 15)) yield return null;
        Say($"summary score={GameManager.instance!.Score} time={GameManager.instance!.timeRemaining}");
        foreach (var _ in Seconds(4)) yield return null;
    }

    /// <summary>
    /// The tolerance of 0.1 keeps the blocks at 112 and 113 apart. True means no such block is left
    /// there, so it serves as the proof that a head-butt broke it.
    /// </summary>
    bool NoSecretBlockAt(float x)
    {
        foreach (var o in _rt.Scene.Objects)
            if (!o.IsDestroyed && o.Name == "SecretBlock" && MathF.Abs(o.Transform.Position.x - x) < 0.1f) return false;
        return true;
    }

    // The cave arena fixture alone: walk in and fight, to try the stomper fight out.
    IEnumerator ArenaFixtureRoute()
    {
        foreach (var _ in Frames(30)) yield return null;
        var boss = Find("CaveArena/Boss")!;
        var controller = boss.GetComponent<StomperController>()!;
        foreach (var _ in Walk(134.0f)) yield return null;
        // The boss is not active on arrival; the fight starts once its controller is enabled.
        foreach (var _ in Until(() => controller.Enabled, 20)) yield return null;
        Say("fight");
        foreach (var _ in StomperFight(boss, 120)) yield return null;
        Say($"boss out={KnockedOut(boss)} dead={Dead}");
    }

    IEnumerable MineArena()
    {
        var boss = Find("Level/CaveArena/Boss")!;
        var controller = boss.GetComponent<StomperController>()!;
        foreach (var _ in Walk(136.0f)) yield return null;
        foreach (var _ in Until(() => controller.Enabled, 20)) yield return null;
        Say("fight");
        // Centre 141 gives StompBoss limits of 132 and 150 for the hero, and floor -3.6 lets the
        // boss count as resting only below -2.9.
        foreach (var _ in StompBoss(boss, 141f, Floor, 170)) yield return null;
        Say($"boss out={KnockedOut(boss)}");
        var rightWall = Find("Level/CaveArena/RightWall")!;
        // The way to the end lift leads past this wall, so the route waits until it has risen.
        foreach (var _ in Until(() => rightWall.Transform.Position.y > Floor + 14f, 20)) yield return null;
    }

    bool StomperGrounded(SceneObject stomper) => stomper.GetComponent<Animator>()!.GetBool(StomperController.Grounded);

    // Onto the stomper's front half (its cannon faces the hero) while it rests, again after each bounce, until it is knocked out.
    IEnumerable StomperFight(SceneObject stomper, double seconds)
    {
        double end = Now + seconds;
        float lastY = stomper.Transform.Position.y;
        while (!KnockedOut(stomper) && Now < end)
        {
            if (Dead) { Say("dead"); yield break; }
            Vector3Like p = new(stomper.Transform.Position.x, stomper.Transform.Position.y);
            // Vertical speed from one frame's change, times 60. After a jump the difference spans
            // the whole jump, so the first value can be large and the stomper then counts as not
            // resting for one frame.
            float vy = (p.Y - lastY) * 60f; lastY = p.Y;
            // the cannon's nails fly at about 1.37 above the floor, where a squat still meets them: jump them
            SceneObject? nail = IncomingNail(2.4f);
            // A nail 1.5 units away or closer is not jumped, as the big jump stands still through
            // its wind-up.
            if (nail != null && Grounded && MathF.Abs(nail.Transform.Position.x - X) > 1.5f)
            {
                Say($"jump a nail at {nail.Transform.Position.x:0.0}");
                // X is read once, at the call, so the hero comes down where he took off.
                foreach (var _ in JumpTo(20, X)) yield return null;
                continue;
            }
            Vert(0);
            float d = p.X - X;
            float side = d > 0 ? 1f : -1f;
            // The animator's flag alone is not enough; the stomper must also have almost no
            // vertical speed, below 0.3 either way.
            bool resting = StomperGrounded(stomper) && MathF.Abs(vy) < 0.3f;
            // Jumps only from 1.7 to 3.0 units away. Nearer than that he backs off below, and
            // further away he closes in, so the distance settles inside this band while the
            // stomper rests.
            if (resting && MathF.Abs(d) > 1.7f && MathF.Abs(d) < 3.0f && Grounded)
            {
                int h = stomper.GetComponent<StomperController>()!.health;
                Say($"jump at stomper ({p.X:0.0},{p.Y:0.0}) h={h}");
                // side is fixed before take-off while the stomper's position is read live: with
                // the stomper to the right at 60.0 the aim is 60.45, just past its middle as seen
                // from the hero's start.
                foreach (var _ in BigLive(() => KnockedOut(stomper) ? X : stomper.Transform.Position.x + 0.45f * side)) yield return null;
                Say($"landed h={(KnockedOut(stomper) ? 0 : stomper.GetComponent<StomperController>()!.health)} dead={Dead}");
                continue;
            }
            // keep away while it flies; close in to jumping distance while it rests
            if (!resting) Axis(MathF.Abs(d) < 4.5f ? -side : 0f);
            else if (MathF.Abs(d) < 1.7f) Axis(-side);
            else if (MathF.Abs(d) > 2.6f) Axis(side);
            else Axis(0);
            yield return null;
        }
        Axis(0);
    }

    readonly record struct Vector3Like(float X, float Y);
}
