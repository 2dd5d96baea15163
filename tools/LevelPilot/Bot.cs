/*
 * Plays a level by itself: each Poll steps a route by one frame, and the route reads positions
 * from the running scene and answers with axis and button changes. Routes are put together from
 * small iterators such as Walk, JumpCore and Try. Each yield gives one frame back to the game, and
 * a helper does nothing until a foreach runs it, passing its yields on. A helper that cannot go on
 * throws, and the exception leaves through Poll. Log only prints traces, chosen by environment
 * variables.
 */
using System.Collections;
using System.Globalization;
using Riveteer.Engine;
using Riveteer.Game;
using Riveteer.Input;

// A closed-loop pilot: Route() is an iterator stepped once per frame; it reads the scene and sets input.
sealed partial class Bot : IInputSource
{
    readonly Runtime _rt; readonly InputRecorder _rec;
    long _frame; InputState _in = null!;
    public bool Done;
    /// <summary>
    /// The hero's x at the last three polls, stored by frame number modulo 3. With a poll every
    /// frame, a slot holds the value from 3/60 = 0.05 s ago, hence the factor 20 in Poll: 0.25
    /// units moved gives a speed of 5. The first three polls compare with zeros, not real
    /// positions.
    /// </summary>
    readonly float[] _pollX = new float[3];
    /// <summary>The hero's horizontal speed over the last frame.</summary>
    float HeroVx;
    float _axis; bool _jump, _throw;
    readonly IEnumerator _route;
    public Bot(Runtime rt, InputRecorder rec) { _rt = rt; _rec = rec; string route = Environment.GetEnvironmentVariable("ROUTE") ?? "full";
        // ROUTE=whole wins over LEVEL; an unset or unknown LEVEL falls to Route. An iterator's
        // body starts only at its first MoveNext, in Poll, by when _in is set.
        _route = route == "whole" ? WholeGameRoute() : Environment.GetEnvironmentVariable("LEVEL") switch
        {
            "SecondLevel" => MineRoute(route),
            "ThirdLevel" => FoundryRoute(route),
            "CaveArenaFixture" => ArenaFixtureRoute(),
            _ => Route(route),
        }; }
    /// <summary>
    /// Looked up at each read, so it follows a scene change. It throws while no player exists,
    /// which is why Poll, Say and Log test for one first.
    /// </summary>
    Transform Hero => _rt.Scene.FindWithTag(KnownTags.Player)!.Transform;
    float X => Hero.Position.x; float Y => Hero.Position.y;
    bool Grounded => Hero.Object.GetComponent<PlayerController>()!.isGrounded;
    bool Dead => Hero.Object.GetComponent<Animator>()!.GetBool(Animator.ParameterId("GameOver"));
    double Now => TimedInputEvent.TimeOfFrame(_frame);
    /// <summary>
    /// Sets the live input and records the event under the same frame, so the recording matches
    /// what the game was given.
    /// </summary>
    void Apply(InputEvent e) { e.ApplyTo(_in); _rec.Record(_frame, e); }
    /// <summary>
    /// Only a change is passed on, so a route may repeat the same value each frame without filling
    /// the recording.
    /// </summary>
    void Axis(float v) { if (v != _axis) { _axis = v; Apply(InputEvent.Axis("Horizontal", v)); } }
    float _vert;
    void Vert(float v) { if (v != _vert) { _vert = v; Apply(InputEvent.Axis("Vertical", v)); } }
    void Jump(bool d) { if (d != _jump) { _jump = d; Apply(InputEvent.Button("Jump", d)); } }
    void Throw(bool d) { if (d != _throw) { _throw = d; Apply(InputEvent.Button("Throw", d)); } }
    void Say(string s) => Console.WriteLine(_rt.Scene.FindWithTag(KnownTags.Player) == null
        ? FormattableString.Invariant($"  [{Now:0.00}] {s} ({_rt.ActiveSceneName})")
        : FormattableString.Invariant($"  [{Now:0.00}] {s} hero=({X:0.00},{Y:0.00}) g={Grounded}"));
    public void Poll(InputState input, long frame)
    {
        _frame = frame; _in = input;
        // Physics steps 0.02 s while frames last 1/60 s, so one frame in three moves nothing: speed over three frames.
        if (_rt.Scene.FindWithTag(KnownTags.Player) != null) { HeroVx = (X - _pollX[_frame % 3]) * 20f; _pollX[_frame % 3] = X; }
        if (Done) return;
        if (!_route.MoveNext()) { Done = true; Say("route done"); }
    }
    // ---- helpers (iterators yielding once per frame) ----
    IEnumerable Frames(int n) { for (int i = 0; i < n; i++) yield return null; }
    /// <summary>
    /// The small margin absorbs rounding in frame times, which could otherwise cost an extra frame.
    /// </summary>
    IEnumerable Seconds(double s) { double end = Now + s; while (Now < end - 1e-9) yield return null; }
    /// <summary>
    /// Takes no frame when the condition already holds, and throws after the timeout, so a stuck
    /// route ends instead of waiting for ever.
    /// </summary>
    IEnumerable Until(Func<bool> c, double timeout = 30) { double end = Now + timeout; while (!c()) { if (Now > end) throw new Exception("timeout at " + Now); yield return null; } }
    /// <summary>
    /// The two frames let a jump just pressed leave the ground; otherwise the old grounded state
    /// could end the wait at once.
    /// </summary>
    IEnumerable Land() { foreach (var _ in Frames(2)) yield return null; foreach (var _ in Until(() => Grounded)) yield return null; }
    IEnumerable Walk(float x, float tol = 0.1f)
    {
        float last = X;
        for (double giveUp = Now + 20; ; )
        {
            if (Now > giveUp) throw new Exception($"walk to {x} blocked at {X}");
            float v = (X - last) * 60f; last = X;
            float d = x - X;
            // The distance the hero is expected to glide after release. At speed 5 that is 0.85,
            // so with 0.9 left to go the remainder of 0.05 is within the default tolerance and the
            // axis is let go. The second test below stops a hero that has just passed the target,
            // instead of turning it round.
            float coast = v * 0.17f;
            if (MathF.Abs(d - coast) <= tol || (MathF.Sign(d) != MathF.Sign(_axis) && _axis != 0 && MathF.Abs(d) < 1f)) break;
            Axis(d - coast > 0 ? 1 : -1); yield return null; if (Dead) yield break;
        }
        Axis(0);
        foreach (var _ in Frames(12)) yield return null;
    }
    // small jump: press 0.1 s; optional horizontal target while airborne
    IEnumerable Hop(float? toX = null) => JumpCore(6, toX);
    IEnumerable Big(float? toX = null) => JumpCore(20, toX);
    /// <summary>
    /// A hold below 10 frames marks a small jump, which steers towards toX from the press on; a big
    /// one keeps its run-up until it is off the ground. Without a target the axis held at the press
    /// is kept through the air and after landing.
    /// </summary>
    IEnumerable JumpCore(int hold, float? toX)
    {
        foreach (var _ in Until(() => Grounded)) yield return null;
        float keepAxis = _axis;
        Jump(true);
        for (int i = 0; i < hold; i++) { if (toX is float t && hold < 10) Steer(t); yield return null; }
        Jump(false);
        // wait for take-off then steer until landing
        double end = Now + 0.8; while (Grounded && Now < end) { if (toX is float t2 && hold < 10) Steer(t2); yield return null; }
        double air = Now + 6;
        while (!Grounded) { if (toX is float t3) Steer(t3); else Axis(keepAxis); yield return null; if (Dead) yield break; if (Now > air) throw new Exception("stuck in the air"); }
        if (toX != null) Axis(0);
    }
    /// <summary>
    /// Takes functions, not iterators, so each try evaluates its arguments from the scene as it
    /// then is. Success is judged four frames after the act; a dead hero ends the tries with an
    /// exception.
    /// </summary>
    IEnumerable Try(Func<IEnumerable> act, Func<bool> ok, string what, Func<IEnumerable>? reset = null, int tries = 6)
    {
        for (int i = 0; i < tries; i++)
        {
            foreach (var _ in act()) yield return null;
            foreach (var _ in Frames(4)) yield return null;
            if (ok()) { Say(what); yield break; }
            Say("retry " + what);
            if (Dead) throw new Exception("dead at " + what);
            if (reset != null) foreach (var _ in reset()) yield return null;
        }
        throw new Exception("gave up " + what);
    }
    // The start of every big jump: from the ground, jump held 20 frames, then up to 0.8 s for the feet to leave it.
    IEnumerable BigTakeOff(bool standStill)
    {
        foreach (var _ in Until(() => Grounded)) yield return null;
        if (standStill) Axis(0);
        Jump(true);
        for (int i = 0; i < 20; i++) yield return null;
        Jump(false);
        double end = Now + 0.8; while (Grounded && Now < end) yield return null;
    }
    IEnumerable BigLive(Func<float> target)
    {
        foreach (var _ in BigTakeOff(standStill: false)) yield return null;
        // The target is asked for again each frame, so the jump follows a moving enemy.
        while (!Grounded) { Steer(target()); yield return null; if (Dead) yield break; }
        Axis(0);
    }
    IEnumerable BigUpThen(float x, float minY)
    {
        foreach (var _ in BigTakeOff(standStill: false)) yield return null;
        bool steering = false;
        // Once the feet have passed minY, steering stays on even when the hero falls below it
        // again.
        while (!Grounded) { if (Y > minY) steering = true; if (steering) Steer(x); else Axis(0); yield return null; if (Dead) yield break; }
        Axis(0);
    }
    // Waits until the enemy comes at the hero from 2.2..3.6 units away, then jumps to land on it.
    IEnumerable StompWhenNear(SceneObject enemy) => StompWhenNear(enemy, small: false);
    // From a crate beside a low ceiling a big jump lands on the ledge above: a small hop steered onto the enemy.
    IEnumerable StompWhenNear(SceneObject enemy, bool small)
    {
        float last = enemy.Transform.Position.x;
        double end = Now + 15;
        // Ends when the enemy is in range, is destroyed or 15 s have passed, and the jump follows
        // in all three cases; a destroyed enemy makes it a jump on the spot. Callers must check
        // the result themselves.
        while (Now < end && !enemy.IsDestroyed)
        {
            float ex = enemy.Transform.Position.x; float v = (ex - last) * 60f; last = ex;
            float d = ex - X;
            // Offset and speed of opposite sign mean it is closing in: an enemy 3 units to the
            // right moving at -2 gives -6. An enemy that did not move this frame gives 0 and does
            // not count.
            bool approaching = d * v < 0;
            if (approaching && Grounded && (small ? MathF.Abs(d) > 1.4f && MathF.Abs(d) < 2.6f : MathF.Abs(d) > 2.2f && MathF.Abs(d) < 3.6f)) break;
            // back off if it is too close
            if (MathF.Abs(d) < 2.0f) Axis(d > 0 ? -1 : 1); else Axis(0);
            yield return null;
            if (Dead) yield break;
        }
        if (small) foreach (var _ in HopLive(() => enemy.IsDestroyed ? X : enemy.Transform.Position.x)) yield return null;
        else foreach (var _ in BigLive(() => enemy.IsDestroyed ? X : enemy.Transform.Position.x)) yield return null;
    }
    // A jump beside the boss: straight up until the feet are above its top, then over onto it.
    IEnumerable BigOnto(SceneObject boss, Func<bool> hit)
    {
        foreach (var _ in BigTakeOff(standStill: true)) yield return null;
        double air = Now + 6;
        while (!Grounded)
        {
            // After a hit the hero leaves on the side away from the boss: a boss at 145 sends it
            // towards 130, one at 135 towards 150.
            if (hit()) Steer(boss.IsDestroyed || boss.Transform.Position.x > 140f ? 130f : 150f);
            else if (!boss.IsDestroyed && Y > boss.Transform.Position.y + 0.75f) Steer(boss.Transform.Position.x);
            else Axis(0);
            yield return null; if (Dead || Now > air) yield break;
        }
        Axis(0);
    }
    /// <summary>
    /// Looks only at live direct children of "Level" and compares horizontal distance alone; null
    /// when no name fits.
    /// </summary>
    SceneObject? Nearest(string prefix)
    {
        SceneObject? best = null; float bd = 1e9f;
        foreach (var o in _rt.Scene.Objects)
            if (!o.IsDestroyed && o.Name.StartsWith(prefix) && o.Transform.Parent?.Object.Name == "Level")
            { float d = MathF.Abs(o.Transform.Position.x - X); if (d < bd) { bd = d; best = o; } }
        return best;
    }
    /// <summary>
    /// Sets the axis for this frame only, so it must be called each frame. Within 0.08 units it
    /// lets go, which keeps the hero from jittering about the target.
    /// </summary>
    void Steer(float x) { float d = x - X; Axis(MathF.Abs(d) < 0.08f ? 0 : d > 0 ? 1 : -1); }
    IEnumerable HopAndThrow(float towards)
    {
        // One frame of axis, then release, so the hero does not run during the jump. The throw
        // comes about 0.32 s after the press: 6 frames held plus 0.22 s.
        Axis(towards); yield return null; Axis(0);
        Jump(true);
        foreach (var _ in Frames(6)) yield return null;
        Jump(false);
        foreach (var _ in Seconds(0.22)) yield return null;
        foreach (var _ in ThrowTool()) yield return null;
        double air = Now + 3;
        while (!Grounded && Now < air) { yield return null; if (Dead) yield break; }
    }
    IEnumerable ThrowTool() { Throw(true); foreach (var _ in Frames(3)) yield return null; Throw(false); foreach (var _ in Seconds(0.3)) yield return null; }
    SceneObject? Find(string path)
    {

        foreach (var o in _rt.Scene.Objects) if (!o.IsDestroyed && o.Path == path) return o;
        return null;
    }
    static readonly int SHIPEVERY = int.Parse(Environment.GetEnvironmentVariable("SHIPEVERY") ?? "6");
    /// <summary>
    /// Both bounds are exclusive: 100 and 103 log frames 101 and 102. Left unset, both are 0 and
    /// the window is empty.
    /// </summary>
    public static int LogFrom = int.Parse(Environment.GetEnvironmentVariable("LOGFROM") ?? "0"), LogTo = int.Parse(Environment.GetEnvironmentVariable("LOGTO") ?? "0");
    string Enemies()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var o in _rt.Scene.Objects)
            if (!o.IsDestroyed && o.Layer == Layers.Enemy && o.Transform.Parent == null || (!o.IsDestroyed && o.Layer == Layers.Enemy && o.Transform.Parent?.Object.Name == "Level"))
            {
                var p = o.Transform.Position;
                if (MathF.Abs(p.x - X) < 12 || Environment.GetEnvironmentVariable("ALLEN") != null) sb.Append(FormattableString.Invariant($"{o.Name[..3]}({p.x:0.0},{p.y:0.0},{p.z:0.0}) "));
            }
        return sb.ToString();
    }
    string PlatformPath() { foreach (var o in _rt.Scene.Objects) if (o.Name == "CarryingPlatform") return o.Path + "@" + o.Transform.Position.x.ToString("0.0"); return "?"; }
    readonly Collider[] _probe = new Collider[16];
    /// <summary>
    /// The first mode that applies prints and returns, in the order PROBE, BOSSLOG, SHIPLOG,
    /// COPTER, then the general line. The first three apply only inside the LogFrom to LogTo
    /// window, and outside it fall through to the next.
    /// </summary>
    public void Log(int f)
    {
        if (Environment.GetEnvironmentVariable("PROBE") != null && f > LogFrom && f < LogTo && _rt.Scene.FindWithTag(KnownTags.Player) != null)
        {
            int n = _rt.Scene.Physics.OverlapBox(Hero.Position + new Vec3(0, 0.9f, 0), new Vec3(0.6f, 1.1f, 0.6f), Quat.Identity, _probe, -1);
            var sb = new System.Text.StringBuilder();
            // The buffer is reused, so only its first n entries belong to this probe.
            for (int i = 0; i < n; i++) sb.Append(FormattableString.Invariant($"{_probe[i].Object.Path}[{_probe[i].Bounds.Min.x:0.00},{_probe[i].Bounds.Min.y:0.00}..{_probe[i].Bounds.Max.x:0.00},{_probe[i].Bounds.Max.y:0.00}] "));
            Console.WriteLine(FormattableString.Invariant($"f{f} hero=({X:0.00},{Y:0.00}) g={Grounded} {sb}"));
            return;
        }
        if (_rt.Scene.FindWithTag(KnownTags.Player) == null) return;
        if (Environment.GetEnvironmentVariable("BOSSLOG") != null && f > LogFrom && f < LogTo) {
            var b = Find("Level/CopterArena/CopterBoss");
            var sb = new System.Text.StringBuilder();
            foreach (var o in _rt.Scene.Objects) if (!o.IsDestroyed && o.GetComponent<NailController>() != null && MathF.Abs(o.Transform.Position.x - X) < 6) sb.Append(FormattableString.Invariant($"n({o.Transform.Position.x:0.0},{o.Transform.Position.y:0.0}) "));
            Console.WriteLine(FormattableString.Invariant($"f{f} hero=({X:0.00},{Y:0.00}) boss=({b?.Transform.Position.x:0.00},{b?.Transform.Position.y:0.00}) h={b?.GetComponent<CopterBoss>()?.health} hp={Hero.Object.GetComponent<PlayerController>()!.HasPowerUp} dead={Dead} {sb}"));
            return; }
        if (Environment.GetEnvironmentVariable("SHIPLOG") != null && f > LogFrom && f < LogTo && f % SHIPEVERY == 0)
        {
            var ship = Find("Level/CaveArena/Boss");
            Console.WriteLine(FormattableString.Invariant($"f{f} hero=({X:0.00},{Y:0.00}) g={Grounded} ship=({ship?.Transform.Position.x:0.0},{ship?.Transform.Position.y:0.0}) lives={ship?.GetComponent<AlienScript>()?.enemyHealth} ax={_axis} vt={_vert} jp={_jump} frozen={Hero.Object.GetComponent<PlayerController>()!.IsMovementDisabled} hp={Hero.Object.GetComponent<PlayerController>()!.HasPowerUp} dead={Dead} en=[{Enemies()}]"));
            return;
        }
        if (Environment.GetEnvironmentVariable("COPTER") != null) { foreach (var o in _rt.Scene.Objects) if (o.Name == "NailCopter" && !o.IsDestroyed) Console.Write($"{o.Transform.Position.x:R},{o.Transform.Position.y:R} "); Console.WriteLine($"f{f} t={_rt.Clock.GameTime:R}"); return; }
        // Without a window this leaves one line every 30 frames, half a second of play.
        if (f % 30 != 0 && !(f > LogFrom && f < LogTo)) return;
        var gm = GameManager.instance; var boss = Find("Level/CopterArena/CopterBoss"); var lw = Find("Level/CopterArena/LeftWall");
        Console.WriteLine(FormattableString.Invariant($"t={f / 60f:0.00} ham={_rt.Scene.FindWithTag(KnownTags.Hammer)?.Transform.Position} beer={BeerItem()?.Transform.Position} hp={Hero.Object.GetComponent<PlayerController>()!.HasPowerUp} plat={PlatformPath()} heroParent={Hero.Parent?.Object.Path} en=[{Enemies()}] hero=({X:0.00},{Y:0.00}) score={gm?.Score} coins={gm?.TotalCoinsPicked} hats={gm?.TotalHatsPicked} time={gm?.timeRemaining} boss={(boss == null ? "-" : FormattableString.Invariant($"({boss.Transform.Position.x:0.0},{boss.Transform.Position.y:0.0})"))} dead={Dead} wall={lw?.Transform.Position.y:0.0} bh={boss?.GetComponent<CopterBoss>()?.health} lift={Find("Level/EndLift")?.Transform.Position.y:0.00} scene={_rt.ActiveSceneName}"));
    }
}
