using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// Every clip the game plays, synthesized at start-up and registered under stable names that
/// scene data uses:
/// <code>
/// name            sound manager field   played for                          sound
/// "Coin"          coinPickup            a coin collected                    two-note square pling
/// "SmallJump"     smallJump             the hero's small jump               short rising square
/// "BigJump"       bigJump               the hero's big jump                 longer, higher, wobbling rise
/// "BoxHit"        hitBox                a block releasing its item          hollow triangle knock
/// "BrickBreak"    brickBreaked          the remains of a broken block       crumbling noise
/// "EnemyShot"     enemyShot             a nail cannon firing                puff and falling "pew"
/// "EnemyHit"      enemyHit              a driller stomped                   squashed "boing"
/// "ScoreCounting" scoreCounting         each tick of the summary's count    25 ms tick
/// "HatChime"      hatPickedSummary      a hat lit on the summary            bell arpeggio C6–C7
/// "FlameStart"    flameStart            a flame jet catching fire           swelling noise over a low roar
/// "LavaBallLeap"  lavaBallLeap          a lava ball leaping from its pool   rising "blorp" and spatter
/// "ShieldBreak"   shieldBreak           the alien ship's shield breaking    glass crash and falling shards
/// "ShipLifeLost"  shipLifeLost          the alien ship losing a life        falling alien warble
/// "LevelMusic"    mainMusic             the level music (loops)             8 bars, C major, 132 bpm
/// "BossMusic"     bossMusic             the boss music (loops)              8 bars, A minor, 156 bpm
/// </code>
/// </summary>
public static class GameSounds
{
    public const string Coin = "Coin";
    public const string SmallJump = "SmallJump";
    public const string BigJump = "BigJump";
    public const string BoxHit = "BoxHit";
    public const string BrickBreak = "BrickBreak";
    public const string EnemyShot = "EnemyShot";
    public const string EnemyHit = "EnemyHit";
    public const string ScoreCounting = "ScoreCounting";
    public const string HatChime = "HatChime";
    public const string FlameStart = "FlameStart";
    public const string LavaBallLeap = "LavaBallLeap";
    public const string ShieldBreak = "ShieldBreak";
    public const string ShipLifeLost = "ShipLifeLost";
    public const string LevelMusic = "LevelMusic";
    public const string BossMusic = "BossMusic";

    public static IReadOnlyList<string> EffectNames { get; } =
        [Coin, SmallJump, BigJump, BoxHit, BrickBreak, EnemyShot, EnemyHit, ScoreCounting, HatChime, FlameStart, LavaBallLeap, ShieldBreak, ShipLifeLost];

    public static IReadOnlyList<string> MusicNames { get; } = [LevelMusic, BossMusic];

    // Clips never change once made, so every run in the process shares one synthesis per rate.
    private static readonly Lazy<Task<IReadOnlyList<AudioClip>>> Studio = new(() => StartSynthesis(AudioClip.RateStudio));
    private static readonly Lazy<Task<IReadOnlyList<AudioClip>>> Cd = new(() => StartSynthesis(AudioClip.RateCd));

    private static readonly Func<int, AudioClip>[] Makers =
    [
        SoundEffects.Coin, SoundEffects.SmallJump, SoundEffects.BigJump, SoundEffects.BoxHit, SoundEffects.BrickBreak,
        SoundEffects.EnemyShot, SoundEffects.EnemyHit, SoundEffects.ScoreCounting, SoundEffects.HatChime, SoundEffects.FlameStart,
        SoundEffects.LavaBallLeap, SoundEffects.ShieldBreak, SoundEffects.ShipLifeLost, Songs.Level, Songs.Boss,
    ];

    /// <summary>
    /// Starts making the clips at that rate on worker threads, each clip on its own, unless that has
    /// begun already. The songs take most of a tenth of a second to make, so the game starts this
    /// first and opens its window meanwhile; each clip is the same whichever thread makes it.
    /// </summary>
    public static Task<IReadOnlyList<AudioClip>> Prepare(int sampleRate = AudioClip.RateStudio) => sampleRate switch
    {
        AudioClip.RateStudio => Studio.Value,
        AudioClip.RateCd => Cd.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Game sounds are made at {AudioClip.RateStudio} or {AudioClip.RateCd} Hz, not {sampleRate}."),
    };

    private static Task<IReadOnlyList<AudioClip>> StartSynthesis(int sampleRate)
    {
        var making = new Task<AudioClip>[Makers.Length];
        for (int i = 0; i < Makers.Length; i++)
        {
            Func<int, AudioClip> make = Makers[i];
            making[i] = Task.Run(() => make(sampleRate));
        }
        return Task.WhenAll(making).ContinueWith(static done => (IReadOnlyList<AudioClip>)done.GetAwaiter().GetResult(), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Makes every clip at that sample rate; the same samples on every call.</summary>
    public static IReadOnlyList<AudioClip> Synthesize(int sampleRate = AudioClip.RateStudio) =>
    [
        SoundEffects.Coin(sampleRate),
        SoundEffects.SmallJump(sampleRate),
        SoundEffects.BigJump(sampleRate),
        SoundEffects.BoxHit(sampleRate),
        SoundEffects.BrickBreak(sampleRate),
        SoundEffects.EnemyShot(sampleRate),
        SoundEffects.EnemyHit(sampleRate),
        SoundEffects.ScoreCounting(sampleRate),
        SoundEffects.HatChime(sampleRate),
        SoundEffects.FlameStart(sampleRate),
        SoundEffects.LavaBallLeap(sampleRate),
        SoundEffects.ShieldBreak(sampleRate),
        SoundEffects.ShipLifeLost(sampleRate),
        Songs.Level(sampleRate),
        Songs.Boss(sampleRate),
    ];

    /// <summary>Gives the library every clip: it takes them when first asked for one, once they are made (<see cref="Prepare"/>).</summary>
    public static void Register(ClipLibrary library, int sampleRate = AudioClip.RateStudio)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.AddWhenMade(Prepare(sampleRate));
    }
}
