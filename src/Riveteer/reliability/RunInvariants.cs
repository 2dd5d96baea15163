using Riveteer.Engine;
using Riveteer.Game;

namespace Riveteer.Reliability;

/// <summary>A rule of sound play broken in a run; the message names the object and what is wrong.</summary>
public sealed class InvariantViolation(string message) : Exception(message);

/// <summary>
/// What random and scripted runs hold the game to after every frame: every position is a number;
/// every body and mover stays inside the level's box (the scene's <see cref="LevelBounds"/>, else
/// its static colliders with a margin); the hero does not stay below the level's lowest ground
/// without the game being over ("falls for ever"); a boss stays in its arena while its fight runs;
/// the level's counters only move their own way (coins, hats and score up, the countdown down)
/// until a new scene's manager starts them again. Scene facts are gathered once per scene, so
/// the per-frame check walks lists and allocates nothing.
/// </summary>
public sealed class RunInvariants
{
    /// <summary>Room around the static colliders before a body counts as gone from the level.</summary>
    public const float LevelMarginUnits = 10f;
    /// <summary>Game time a hero may spend below the lowest ground before the game must be over.</summary>
    public const float FallForEverSeconds = 2f;
    /// <summary>How far below the lowest ground's top the hero's feet must be to count as under it.</summary>
    public const float BelowGroundToleranceUnits = 0.5f;
    /// <summary>Slack round the arena's walls for the boss's own position.</summary>
    public const float ArenaToleranceUnits = 0.5f;
    /// <summary>Frames between looks for a hero in a scene that has none yet.</summary>
    public const int HeroSearchIntervalFrames = 60;

    private Scene? _scene;
    private bool _hasLevelBox;
    private Bounds _levelBox;
    private bool _hasGround;
    private float _lowestGround;
    private PlayerController? _hero;
    private long _nextHeroSearch;
    private float _belowGroundSince = -1;
    private GameManager? _manager;
    private bool _countersSeen;
    private int _coins, _hats, _score, _timeRemaining;
    private readonly List<BossTrigger> _arenaTriggers = new();
    private readonly List<ArenaWatch> _arenas = new();
    private readonly List<BoxCollider> _colliders = new();

    /// <summary>The box bodies must stay in, once a scene with geometry is loaded.</summary>
    public Bounds? LevelBox => _hasLevelBox ? _levelBox : null;

    /// <summary>The top of the lowest solid static collider, once a scene with ground is loaded.</summary>
    public float? LowestGround => _hasGround ? _lowestGround : null;

    /// <summary>Checks the scene after <paramref name="frame"/>; throws <see cref="InvariantViolation"/> at the first broken rule.</summary>
    public void Check(Scene scene, long frame)
    {
        if (!ReferenceEquals(scene, _scene)) Learn(scene);
        CheckPositionsAreNumbers(scene, frame);
        FindHero(scene, frame);
        CheckBodiesInLevel(scene, frame);
        CheckHeroAboveGround(scene, frame);
        CheckCounters(frame);
        CheckArenas(frame);
    }

    private void Learn(Scene scene)
    {
        _scene = scene;
        _hero = null;
        _nextHeroSearch = 0;
        _belowGroundSince = -1;
        _manager = scene.FindComponent<GameManager>();
        _countersSeen = false;

        _colliders.Clear();
        scene.FindComponents(_colliders);
        _hasGround = false;
        _lowestGround = float.PositiveInfinity;
        bool any = false;
        Vec3 min = default, max = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            BoxCollider c = _colliders[i];
            if (!c.IsActiveAndEnabled || c.Object.GetComponentInParent<Rigidbody>() != null) continue;
            Bounds b = c.Bounds;
            min = any ? Vec3.Min(min, b.Min) : b.Min;
            max = any ? Vec3.Max(max, b.Max) : b.Max;
            any = true;
            if (!c.isTrigger && b.Max.y < _lowestGround)
            {
                _lowestGround = b.Max.y;
                _hasGround = true;
            }
        }
        _colliders.Clear();

        LevelBounds? set = scene.FindComponent<LevelBounds>();
        if (set != null)
        {
            _levelBox = set.Box;
            _hasLevelBox = true;
        }
        else
        {
            var margin = new Vec3(LevelMarginUnits, LevelMarginUnits, LevelMarginUnits);
            _levelBox = Bounds.FromMinMax(min - margin, max + margin);
            _hasLevelBox = any;
        }

        _arenaTriggers.Clear();
        _arenas.Clear();
        scene.FindComponents(_arenaTriggers);
        for (int i = 0; i < _arenaTriggers.Count; i++) _arenas.Add(new ArenaWatch(_arenaTriggers[i]));
        _arenaTriggers.Clear();
    }

    private static void CheckPositionsAreNumbers(Scene scene, long frame)
    {
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.IsDestroyed && !o.Transform.Position.IsFinite)
            {
                throw new InvariantViolation($"'{o.Path}' has the position {o.Transform.Position} after frame {frame}.");
            }
        }
    }

    private void FindHero(Scene scene, long frame)
    {
        if (_hero.Exists() || frame < _nextHeroSearch) return;
        _nextHeroSearch = frame + HeroSearchIntervalFrames;
        _hero = scene.FindWithTag(KnownTags.Player)?.GetComponent<PlayerController>();
    }

    private void CheckBodiesInLevel(Scene scene, long frame)
    {
        if (!_hasLevelBox) return;
        IReadOnlyList<Rigidbody> bodies = scene.Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++) CheckInLevel(bodies[i].Object, frame);
        IReadOnlyList<CharacterMover> movers = scene.Physics.Movers;
        for (int i = 0; i < movers.Count; i++) CheckInLevel(movers[i].Object, frame);
    }

    private void CheckInLevel(SceneObject o, long frame)
    {
        if (o.IsDestroyed || o.IsDestroying) return;
        Vec3 p = o.Transform.Position;
        if (Inside(_levelBox, p, 0f) || MayLeaveTheLevel(o)) return;
        throw new InvariantViolation(FormattableString.Invariant(
            $"'{o.Path}' is at {p} after frame {frame}, outside the level (x {_levelBox.Min.x:0.##} to {_levelBox.Max.x:0.##}, y {_levelBox.Min.y:0.##} to {_levelBox.Max.y:0.##}, z {_levelBox.Min.z:0.##} to {_levelBox.Max.z:0.##})."));
    }

    /// <summary>What the game's own rules send out of the level for good.</summary>
    private bool MayLeaveTheLevel(SceneObject o)
    {
        // A lost hero (and what he holds) turns to the camera and falls out of play; the panel, not the level, holds him then.
        if (_hero != null && _hero.IsGameOver && IsWithin(o.Transform, _hero.Transform)) return true;
        // A thrown tool that meets nothing flies on for ever; it is gone for the player either way.
        if (o.CompareTag(KnownTags.Hammer) && o.GetComponent<Weapon>() is { IsThrown: true }) return true;
        // A ferry that has started to fall falls for the rest of the scene.
        return o.GetComponent<FallingFerry>() is { HasStartedToFall: true };
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (Transform? at = t; at != null; at = at.Parent)
        {
            if (ReferenceEquals(at, root)) return true;
        }
        return false;
    }

    private void CheckHeroAboveGround(Scene scene, long frame)
    {
        // A hero frozen by a lift rides it (the end lift takes him below the ground), he does not fall;
        // should he drop out of a lift, the level's box still holds him.
        if (!_hasGround || !_hero.Exists() || !_hero!.Object.ActiveInHierarchy || _hero.IsGameOver || _hero.IsMovementDisabled)
        {
            _belowGroundSince = -1;
            return;
        }
        float y = _hero.Transform.Position.y;
        if (y >= _lowestGround - BelowGroundToleranceUnits)
        {
            _belowGroundSince = -1;
            return;
        }
        float now = scene.Runtime.Clock.GameTime;
        if (_belowGroundSince < 0) _belowGroundSince = now;
        if (now - _belowGroundSince <= FallForEverSeconds) return;
        throw new InvariantViolation(FormattableString.Invariant(
            $"the hero '{_hero.Object.Path}' has been below the lowest ground (y {_lowestGround:0.##}) for {now - _belowGroundSince:0.##} s without game over, at {_hero.Transform.Position} after frame {frame} (falls for ever)."));
    }

    private void CheckCounters(long frame)
    {
        if (!_manager.Exists()) return;
        GameManager m = _manager!;
        int coins = m.TotalCoinsPicked, hats = m.TotalHatsPicked, score = m.Score, time = m.timeRemaining;
        if (_countersSeen)
        {
            Fall("coins", _coins, coins, frame);
            Fall("hats", _hats, hats, frame);
            Fall("score", _score, score, frame);
            if (time > _timeRemaining)
            {
                throw new InvariantViolation($"the countdown of '{m.Object.Path}' rose from {_timeRemaining} to {time} at frame {frame}.");
            }
        }
        _coins = coins;
        _hats = hats;
        _score = score;
        _timeRemaining = time;
        _countersSeen = true;
    }

    private void Fall(string counter, int before, int now, long frame)
    {
        if (now >= before) return;
        throw new InvariantViolation($"the {counter} of '{_manager!.Object.Path}' fell from {before} to {now} at frame {frame}.");
    }

    private void CheckArenas(long frame)
    {
        for (int i = 0; i < _arenas.Count; i++) _arenas[i].Check(frame);
    }

    private static bool Inside(Bounds box, Vec3 p, float tolerance) =>
        p.x >= box.Min.x - tolerance && p.x <= box.Max.x + tolerance
        && p.y >= box.Min.y - tolerance && p.y <= box.Max.y + tolerance
        && p.z >= box.Min.z - tolerance && p.z <= box.Max.z + tolerance;

    /// <summary>
    /// One copter arena: its fight runs from the boss's switching on to its death. The arena is the
    /// space between the closed walls, taken when the fight starts (the walls have come down by then).
    /// </summary>
    private sealed class ArenaWatch(BossTrigger trigger)
    {
        private CopterBoss? _boss;
        private bool _fighting;
        private float _minX, _maxX, _minY, _maxY;

        public void Check(long frame)
        {
            if (!trigger.Exists()) return;
            Transform? bossTransform = trigger.levelBoss;
            if (bossTransform == null || !bossTransform.Object.Exists() || bossTransform.Object.IsDestroying) return;
            _boss ??= bossTransform.Object.GetComponent<CopterBoss>();
            if (_boss == null || !_boss.Enabled) return;
            if (!_fighting && !TryTakeArena()) return;
            Vec3 p = bossTransform.Position;
            if (p.x >= _minX - ArenaToleranceUnits && p.x <= _maxX + ArenaToleranceUnits
                && p.y >= _minY - ArenaToleranceUnits && p.y <= _maxY + ArenaToleranceUnits) return;
            throw new InvariantViolation(FormattableString.Invariant(
                $"the boss '{bossTransform.Object.Path}' is at {p} after frame {frame}, outside its arena (x {_minX:0.##} to {_maxX:0.##}, y {_minY:0.##} to {_maxY:0.##}) while the fight runs."));
        }

        private bool TryTakeArena()
        {
            BoxCollider? left = trigger.leftWall?.Object.GetComponent<BoxCollider>();
            BoxCollider? right = trigger.rightWall?.Object.GetComponent<BoxCollider>();
            if (left == null || right == null) return false;
            Bounds l = left.Bounds, r = right.Bounds;
            _minX = MathF.Min(l.Max.x, r.Max.x);
            _maxX = MathF.Max(l.Min.x, r.Min.x);
            _minY = MathF.Min(l.Min.y, r.Min.y);
            _maxY = MathF.Max(l.Max.y, r.Max.y);
            _fighting = true;
            return true;
        }
    }
}
