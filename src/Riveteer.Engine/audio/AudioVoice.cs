namespace Riveteer.Engine;

/// <summary>One slot of the mixdown's voice pool: a clip being read at a fixed-point position.</summary>
internal struct AudioVoice
{
    public AudioVoiceState State;
    public int Generation;
    public AudioClip? Clip;
    public AudioGroup Group;
    public bool Loop;
    public float Volume;
    /// <summary>The gain applied at the end of the last block; the next block ramps from it, so changes do not click.</summary>
    public float AppliedGain;
    /// <summary>Read position in clip samples, 32.32 fixed point.</summary>
    public long Position;
    /// <summary>Clip samples per output frame, 32.32 fixed point.</summary>
    public long Step;
    /// <summary>Order of starting, for stealing the oldest voice when the pool is full.</summary>
    public long StartOrder;
}

internal enum AudioVoiceState : byte
{
    Free,
    Playing,
    /// <summary>Stopped by its owner: fades to silence over one block, then frees.</summary>
    Releasing,
}
