using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The alien ship, the boss of a cave arena. It hovers at its starting height drifting between
/// the arena's walls and releases a wave of enemies one by one; once every enemy of the wave is
/// gone it drops to the ground for 7 s with "prepareToSpin" on, then flies back up with the next
/// wave: 7 of the first template, 3 of the second, then 1 of the third each time, and after the
/// third template's wave it stays down for good. The hero breaks its shield or hits its weak part
/// ("Enemy") by touching them, from any side; any other part of it hurts. Three lives.
/// </summary>
public sealed class AlienScript : Component
{
    public const int AnimateChildIndex = 1;
    public const int ShieldChildIndex = 4;
    public const string ShieldName = "Shield";
    public const string WeakPartName = "Enemy";
    public const string CaveBossTriggerName = "CaveBossTrigger";
    public const int Score = 100;

    public const int FirstWaveSize = 7;
    public const int SecondWaveSize = 3;
    public const int LaterWaveSize = 1;
    /// <summary>The first enemy of a wave leaves the ship this long after the wave starts, the others as far apart.</summary>
    public const float SpawnIntervalSeconds = 2f;
    /// <summary>How often the wave is looked over for destroyed enemies, starting this long after the wave starts.</summary>
    public const float CheckIntervalSeconds = 2f;
    public const float GroundedSeconds = 7f;
    /// <summary>The ground speed after the third template's wave, over <see cref="groundMovementSpeed"/>.</summary>
    public const float LastWaveGroundSpeedBonus = 1f;
    public const float WallSightDistance = 2f;
    /// <summary>A released enemy turns this far about the vertical axis, whatever the ship's facing.</summary>
    public const float ReleasedEnemyTurnDegrees = -90f;
    /// <summary>A copy's uniform scale is drawn from its template's x scale up to this share more.</summary>
    public const float ScaleSpreadDivisor = 2.5f;
    /// <summary>The leg time of the lights' flashing after the second and the first remaining life.</summary>
    public const float TwoLivesFlashSeconds = 0.5f;
    public const float OneLifeFlashSeconds = 0.1f;
    public const float KnockedOutDepth = -2f;
    public const float RemovalDelaySeconds = 4f;

    private const int LevelGeometryMask = 1 << Layers.Default;

    public static readonly int PrepareToSpin = Animator.ParameterId("prepareToSpin");
    /// <summary>Look only: the saucer lists and its lights go out.</summary>
    public static readonly int KnockedOut = Animator.ParameterId("KnockedOut");
    private static readonly Quat ReleasedEnemyRotation = Quat.Euler(0f, ReleasedEnemyTurnDegrees, 0f);

    public float enemyHealth = 3f;
    public float flyingMoveSpeed = 5f;
    public float groundMovementSpeed = 3f;
    private float _currentMovementSpeed;
    private Rigidbody _rigidbody = null!;
    private Animator _animator = null!;
    private Animate _animateScript = null!;
    private bool _applyForceToLeft = true;
    private Vec3 _movement;
    private List<SceneObject> _activeSpawnedEnemies = null!;
    public SceneObject? firstSpawningEnemy;
    public SceneObject? secondSpawningEnemy;
    public SceneObject? thirdSpawningEnemy;
    /// <summary>Look only: copied where the ship is when its shield breaks (the shards flying off).</summary>
    public SceneObject? shieldBreakEffect;
    private List<int> _destroyedEnemiesIndexes = null!;
    private SceneObject? _currentEnemyToSpawn;
    private ContactPoint[] _collisionContacts = null!;
    private float _startingYPosition;
    private bool _shipGoingToFly;
    private int _numberOfEnemiesForNextWave;
    private bool _enableMovement = true;
    private AudioSource? _audioSource;

    public IReadOnlyList<SceneObject> ActiveSpawnedEnemies => _activeSpawnedEnemies;
    public SceneObject? CurrentEnemyToSpawn => _currentEnemyToSpawn;
    public int NumberOfEnemiesForNextWave => _numberOfEnemiesForNextWave;
    public float CurrentMovementSpeed => _currentMovementSpeed;
    public bool IsGoingToFly => _shipGoingToFly;
    public bool IsTravellingLeft => _applyForceToLeft;
    public bool IsKnockedOut => !_enableMovement;
    public float StartingHeight => _startingYPosition;

    public override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"AlienScript on '{Object.Path}' needs a Rigidbody on the same object.");
        _animator = GetComponent<Animator>()
            ?? throw new InvalidOperationException($"AlienScript on '{Object.Path}' needs an Animator on the same object.");
        if (Transform.ChildCount <= ShieldChildIndex)
            throw new InvalidOperationException($"AlienScript on '{Object.Path}' needs at least {ShieldChildIndex + 1} children (1 the flashing lights, 4 the shield); it has {Transform.ChildCount}.");
        _animateScript = Transform.GetChild(AnimateChildIndex).Object.GetComponent<Animate>()
            ?? throw new InvalidOperationException($"AlienScript on '{Object.Path}': child {AnimateChildIndex} has no Animate.");
        _audioSource = GetComponent<AudioSource>();
        _activeSpawnedEnemies = new List<SceneObject>(FirstWaveSize);
        _destroyedEnemiesIndexes = new List<int>(FirstWaveSize);
        _currentEnemyToSpawn = firstSpawningEnemy;
        _currentMovementSpeed = flyingMoveSpeed;
        _collisionContacts = new ContactPoint[1];
        _startingYPosition = Transform.Position.y;
        _numberOfEnemiesForNextWave = FirstWaveSize;
        SpawnWaveOfEnemies(FirstWaveSize);
        ScheduleRepeating(nameof(RemoveDestroyedEnemiesFromArray), CheckIntervalSeconds, CheckIntervalSeconds);
    }

    /// <summary>Scheduled before the wave's repeating check, so a spawn due with a check runs first.</summary>
    private void SpawnWaveOfEnemies(int enemiesCount)
    {
        for (int i = 0; i < enemiesCount; i++) Schedule(nameof(SpawnEnemy), SpawnIntervalSeconds + SpawnIntervalSeconds * i);
    }

    private void SpawnEnemy()
    {
        if (_currentEnemyToSpawn == null)
            throw new InvalidOperationException($"AlienScript on '{Object.Path}' has no template to release for this wave.");
        SceneObject enemy = Instantiate(_currentEnemyToSpawn, Transform.Position, ReleasedEnemyRotation);
        RandomizeEnemyScale(enemy);
        _activeSpawnedEnemies.Add(enemy);
    }

    private void RandomizeEnemyScale(SceneObject enemy)
    {
        float s = enemy.Transform.LocalScale.x;
        float r = Random.Range(s, s + s / ScaleSpreadDivisor);
        enemy.Transform.LocalScale = new Vec3(r, r, r);
    }

    private void RemoveDestroyedEnemiesFromArray()
    {
        for (int i = 0; i < _activeSpawnedEnemies.Count; i++)
        {
            if (!_activeSpawnedEnemies[i].Exists()) _destroyedEnemiesIndexes.Add(i);
        }
        // From the back, so the positions still to remove stay where they were found.
        for (int k = _destroyedEnemiesIndexes.Count - 1; k >= 0; k--) _activeSpawnedEnemies.RemoveAt(_destroyedEnemiesIndexes[k]);
        _destroyedEnemiesIndexes.Clear();
        if (_activeSpawnedEnemies.Count > 0) return;

        if (_currentEnemyToSpawn == firstSpawningEnemy) LandBetweenWaves(secondSpawningEnemy, SecondWaveSize);
        else if (_currentEnemyToSpawn == secondSpawningEnemy) LandBetweenWaves(thirdSpawningEnemy, LaterWaveSize);
        else if (_currentEnemyToSpawn == thirdSpawningEnemy) Land(groundMovementSpeed + LastWaveGroundSpeedBonus);
    }

    /// <summary>After the first two waves: down for a while, then up with the next template.</summary>
    private void LandBetweenWaves(SceneObject? nextTemplate, int nextWaveSize)
    {
        Land(groundMovementSpeed);
        Schedule(nameof(GoToFlyMode), GroundedSeconds);
        CancelSchedule(nameof(RemoveDestroyedEnemiesFromArray));
        _numberOfEnemiesForNextWave = nextWaveSize;
        _currentEnemyToSpawn = nextTemplate;
    }

    private void Land(float groundSpeed)
    {
        _animator.SetBool(PrepareToSpin, true);
        _rigidbody.useGravity = true;
        _currentMovementSpeed = groundSpeed;
    }

    /// <summary>Not cancelled first: a second call during a wave adds a second repeating check; the wave's end cancels both.</summary>
    private void GoToFlyMode()
    {
        _rigidbody.useGravity = false;
        _shipGoingToFly = true;
        _animator.SetBool(PrepareToSpin, false);
        _currentMovementSpeed = flyingMoveSpeed;
        SpawnWaveOfEnemies(_numberOfEnemiesForNextWave);
        ScheduleRepeating(nameof(RemoveDestroyedEnemiesFromArray), CheckIntervalSeconds, CheckIntervalSeconds);
    }

    public override void OnFrame()
    {
        Vec3 position = Transform.Position;
        if (position.y > _startingYPosition)
        {
            // The rise ends at the starting height, and the ship hovers there.
            _movement.y = 0f;
            _rigidbody.Velocity = Vec3.Zero;
            _shipGoingToFly = false;
        }

        // It reverses within sight of a wall on the side it is heading to, and never turns its body.
        if (Scene.Physics.Raycast(position, -Transform.Right, WallSightDistance, LevelGeometryMask))
        {
            _applyForceToLeft = false;
            return;
        }
        if (Scene.Physics.Raycast(position, Transform.Right, WallSightDistance, LevelGeometryMask)) _applyForceToLeft = true;
    }

    public override void OnPhysicsStep()
    {
        if (_shipGoingToFly)
        {
            _movement = Transform.Up * _currentMovementSpeed;
        }
        else
        {
            Vec3 side = Transform.Right * _currentMovementSpeed;
            _movement = _applyForceToLeft ? -side : side;
            _movement.y = _rigidbody.Velocity.y;
        }
        if (!_enableMovement) _movement.x = 0f;
        _rigidbody.Velocity = _movement;
    }

    public override void OnContactBegan(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        if (!other.CompareTag(KnownTags.Player)) return;
        // Set up only at the first frame; a touch before the arena switches it on is not part of the fight.
        if (_collisionContacts == null) return;

        PlayerController hero = other.GetComponent<PlayerController>()!;
        contact.GetContacts(_collisionContacts);
        string part = _collisionContacts[0].ThisCollider.Object.Name;
        if (part == ShieldName)
        {
            hero.MakeDirectJump();
            Destroy(Transform.GetChild(ShieldChildIndex).Object);
            if (shieldBreakEffect != null) Instantiate(shieldBreakEffect, Transform.Position, Quat.Identity);
            CancelSchedule(nameof(GoToFlyMode));
            GoToFlyMode();
            PlaySound(SoundManager.instance?.shieldBreak);
        }
        else if (part == WeakPartName)
        {
            hero.MakeDirectJump();
            CancelSchedule(nameof(GoToFlyMode));
            enemyHealth -= 1f;
            _animateScript.Enabled = true;
            PlaySound(SoundManager.instance?.shipLifeLost);
            if (enemyHealth == 0f)
            {
                KnockOut();
            }
            else if (enemyHealth == 1f)
            {
                _animateScript.time = OneLifeFlashSeconds;
                GoToFlyMode();
            }
            else if (enemyHealth == 2f)
            {
                _animateScript.time = TwoLivesFlashSeconds;
                GoToFlyMode();
            }
        }
        else
        {
            hero.DoPlayerDamage();
        }
    }

    private void KnockOut()
    {
        Destroy(Transform.GetChild(AnimateChildIndex).Object);
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.x, p.y, KnockedOutDepth);
        _enableMovement = false;
        _animator.SetBool(KnockedOut, true);
        Scene.Find(CaveBossTriggerName)?.GetComponent<CaveBossTrigger>()?.MoveUpWalls();
        GameManager.instance?.EnemyDestroyed(Score);
        GameUI.instance?.ShowText(Transform.Position, Score, "");
        Destroy(Object, RemovalDelaySeconds);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip != null) _audioSource?.PlayOneShot(clip);
    }
}
