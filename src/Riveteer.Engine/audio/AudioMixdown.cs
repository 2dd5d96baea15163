namespace Riveteer.Engine;

/// <summary>
/// Mixes every playing voice into interleaved stereo float frames. The real device and the
/// tests use this same code. The voice pool is fixed at construction, so starting sounds and
/// rendering never allocate; when the pool is full the oldest one-shot is cut. Mono clips sit
/// in the centre at unity gain on both channels; a soft limiter keeps the sum inside −1..1.
/// </summary>
public sealed class AudioMixdown
{
    public const int DefaultSampleRate = 48000;
    public const int DefaultVoiceCapacity = 48;

    /// <summary>Level above which the output limiter starts to bend the sum.</summary>
    public const float LimiterKnee = 0.75f;

    private const int FractionBits = 32;
    private const long One = 1L << FractionBits;
    private const float FractionScale = 1f / One;

    private readonly AudioMixer _mixer;
    private readonly AudioVoice[] _voices;
    private long _startCounter;

    public AudioMixdown(AudioMixer mixer, int sampleRate = DefaultSampleRate, int voiceCapacity = DefaultVoiceCapacity)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Output sample rate {sampleRate} is outside 8000..192000.");
        if (voiceCapacity < 1) throw new ArgumentOutOfRangeException(nameof(voiceCapacity), "The voice pool needs at least one voice.");
        _mixer = mixer;
        SampleRate = sampleRate;
        _voices = new AudioVoice[voiceCapacity];
    }

    public int SampleRate { get; }
    public int VoiceCapacity => _voices.Length;
    public AudioMixer Mixer => _mixer;

    /// <summary>Output frames rendered or skipped since the start.</summary>
    public long FramesElapsed { get; private set; }

    public int ActiveVoiceCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].State != AudioVoiceState.Free) count++;
            return count;
        }
    }

    public VoiceHandle Start(AudioClip clip, AudioGroup group, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int index = ChooseSlot();
        ref AudioVoice voice = ref _voices[index];
        voice.Generation++;
        voice.State = AudioVoiceState.Playing;
        voice.Clip = clip;
        voice.Group = group;
        voice.Loop = loop;
        voice.Volume = SanitizeVolume(volume);
        voice.AppliedGain = voice.Volume * _mixer.GainOf(group);
        voice.Position = 0;
        voice.Step = (long)((double)clip.SampleRate / SampleRate * One);
        voice.StartOrder = ++_startCounter;
        return new VoiceHandle(index, voice.Generation);
    }

    public bool IsPlaying(VoiceHandle handle) => IsLive(handle);

    /// <summary>Stops the voice; it fades out within the next rendered block. A stale handle is ignored.</summary>
    public void Stop(VoiceHandle handle)
    {
        if (!IsLive(handle)) return;
        ref AudioVoice voice = ref _voices[handle.Index];
        voice.Generation++;
        voice.State = AudioVoiceState.Releasing;
    }

    public void SetVolume(VoiceHandle handle, float volume)
    {
        if (IsLive(handle)) _voices[handle.Index].Volume = SanitizeVolume(volume);
    }

    public void SetGroup(VoiceHandle handle, AudioGroup group)
    {
        if (IsLive(handle)) _voices[handle.Index].Group = group;
    }

    /// <summary>Where the voice is reading, in seconds of its clip (0 for a stale handle).</summary>
    public float PlaybackTime(VoiceHandle handle)
    {
        if (!IsLive(handle)) return 0f;
        ref AudioVoice voice = ref _voices[handle.Index];
        return (float)((double)voice.Position / One / voice.Clip!.SampleRate);
    }

    public void StopAll()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].State == AudioVoiceState.Free) continue;
            _voices[i].Generation++;
            Free(ref _voices[i]);
        }
    }

    /// <summary>Mixes the next frames into <paramref name="interleavedStereo"/> (left, right, left, right…), overwriting it.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0) throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(interleavedStereo));
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        if (frames == 0) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].State != AudioVoiceState.Free) MixVoice(ref _voices[i], interleavedStereo, frames);
        }
        for (int s = 0; s < interleavedStereo.Length; s++)
        {
            interleavedStereo[s] = Limit(interleavedStereo[s]);
        }
        FramesElapsed += frames;
    }

    /// <summary>Moves every voice on by that many frames without mixing (outputs that play nothing).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref AudioVoice voice = ref _voices[i];
            if (voice.State == AudioVoiceState.Free) continue;
            if (voice.State == AudioVoiceState.Releasing)
            {
                Free(ref voice);
                continue;
            }
            long length = (long)voice.Clip!.Length << FractionBits;
            voice.Position += voice.Step * frames;
            if (voice.Position < length) continue;
            if (voice.Loop) voice.Position %= length;
            else EndVoice(ref voice);
        }
        FramesElapsed += frames;
    }

    private void MixVoice(ref AudioVoice voice, Span<float> output, int frames)
    {
        float[] data = voice.Clip!.Data;
        int length = data.Length;
        long lengthFixed = (long)length << FractionBits;
        bool releasing = voice.State == AudioVoiceState.Releasing;
        float startGain = voice.AppliedGain;
        float endGain = releasing ? 0f : voice.Volume * _mixer.GainOf(voice.Group);
        float gainStep = (endGain - startGain) / frames;
        float gain = startGain;
        long position = voice.Position;
        long step = voice.Step;
        bool ended = false;

        for (int f = 0; f < frames; f++)
        {
            int index = (int)(position >> FractionBits);
            float fraction = (position & (One - 1)) * FractionScale;
            float current = data[index];
            float next = index + 1 < length ? data[index + 1] : (voice.Loop ? data[0] : 0f);
            float sample = (current + (next - current) * fraction) * gain;
            output[2 * f] += sample;
            output[2 * f + 1] += sample;
            gain += gainStep;
            position += step;
            if (position >= lengthFixed)
            {
                if (!voice.Loop)
                {
                    ended = true;
                    break;
                }
                position -= lengthFixed;
            }
        }

        voice.Position = position;
        voice.AppliedGain = endGain;
        if (releasing) Free(ref voice);
        else if (ended) EndVoice(ref voice);
    }

    /// <summary>
    /// Passes the sum unchanged up to the knee, then bends it smoothly towards full scale, so
    /// effects over loud music round off instead of clipping hard.
    /// </summary>
    public static float Limit(float sample)
    {
        float magnitude = Math.Abs(sample);
        if (magnitude <= LimiterKnee) return sample;
        const float headroom = 1f - LimiterKnee;
        float bent = LimiterKnee + headroom * MathF.Tanh((magnitude - LimiterKnee) / headroom);
        return sample < 0f ? -bent : bent;
    }

    private int ChooseSlot()
    {
        int releasing = -1, oldestOneShot = -1, oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref AudioVoice voice = ref _voices[i];
            if (voice.State == AudioVoiceState.Free) return i;
            if (voice.State == AudioVoiceState.Releasing)
            {
                releasing = i;
                continue;
            }
            if (!voice.Loop && (oldestOneShot < 0 || voice.StartOrder < _voices[oldestOneShot].StartOrder)) oldestOneShot = i;
            if (voice.StartOrder < _voices[oldest].StartOrder) oldest = i;
        }
        if (releasing >= 0) return releasing;
        return oldestOneShot >= 0 ? oldestOneShot : oldest;
    }

    private bool IsLive(VoiceHandle handle) =>
        (uint)handle.Index < (uint)_voices.Length
        && _voices[handle.Index].State == AudioVoiceState.Playing
        && _voices[handle.Index].Generation == handle.Generation;

    private static void EndVoice(ref AudioVoice voice)
    {
        voice.Generation++;
        Free(ref voice);
    }

    private static void Free(ref AudioVoice voice)
    {
        voice.State = AudioVoiceState.Free;
        voice.Clip = null;
    }

    private static float SanitizeVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
}
