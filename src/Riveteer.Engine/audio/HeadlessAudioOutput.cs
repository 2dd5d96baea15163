namespace Riveteer.Engine;

/// <summary>
/// Plays nothing: moves the voices on in step with real time so sounds end when they would,
/// and keeps the most recent voice starts (clip, group, level) so tests can see what was asked.
/// The record is a fixed ring, so a long run neither grows nor allocates.
/// </summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    public const int DefaultRecordCapacity = 256;

    private readonly VoiceStartRecord[] _starts;
    private double _pendingFrames;

    public HeadlessAudioOutput(int sampleRate = AudioMixdown.DefaultSampleRate, int recordCapacity = DefaultRecordCapacity)
    {
        if (recordCapacity < 1) throw new ArgumentOutOfRangeException(nameof(recordCapacity), "The start record needs room for at least one entry.");
        SampleRate = sampleRate;
        _starts = new VoiceStartRecord[recordCapacity];
    }

    public int SampleRate { get; }
    public bool IsAudible => false;

    /// <summary>Voice starts since creation (or the last <see cref="ClearRecord"/>), including those the ring no longer holds.</summary>
    public int StartCount { get; private set; }

    /// <summary>How many of the starts the ring still holds.</summary>
    public int RecordedCount => Math.Min(StartCount, _starts.Length);

    /// <summary>A held start, 0 = the oldest held, <see cref="RecordedCount"/> − 1 = the latest.</summary>
    public VoiceStartRecord RecordedStart(int index)
    {
        if ((uint)index >= (uint)RecordedCount) throw new ArgumentOutOfRangeException(nameof(index), $"Only {RecordedCount} voice starts are held.");
        int first = StartCount - RecordedCount;
        return _starts[(first + index) % _starts.Length];
    }

    public VoiceStartRecord LatestStart =>
        StartCount > 0 ? _starts[(StartCount - 1) % _starts.Length] : throw new InvalidOperationException("No voice has started.");

    /// <summary>How many held starts played that clip.</summary>
    public int CountStarts(string clipName)
    {
        int count = 0;
        for (int i = 0; i < RecordedCount; i++) if (RecordedStart(i).Clip.Name == clipName) count++;
        return count;
    }

    public void ClearRecord() => StartCount = 0;

    public void Pump(AudioMixdown mixdown, float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta <= 0f) return;
        _pendingFrames += (double)realDelta * mixdown.SampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        mixdown.Advance(frames);
    }

    public void VoiceStarted(in VoiceStartRecord record)
    {
        _starts[StartCount % _starts.Length] = record;
        StartCount++;
    }

    public void Dispose()
    {
    }
}
