using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer;

/// <summary>
/// Plays the mixdown through one raylib audio stream (stereo 32-bit float), fed from the main
/// thread: each frame, every sub-buffer raylib has finished is refilled by the software mixer.
/// Sub-buffers of 4096 frames (85 ms at 48 kHz) ride out frames well below 30 fps. Without an
/// audio device it says so in one line and plays silent, still moving the voices on in time.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int FramesPerSubBuffer = 4096;
    public const int Channels = 2;
    public const string SilentNotice = "Riveteer: no audio device could be opened; the game plays silent.";

    private readonly float[] _block = new float[FramesPerSubBuffer * Channels];
    private readonly TextWriter _log;
    private readonly TraceLogLevel _logLevelAfter;
    private HeadlessAudioOutput? _silent;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _openPending;
    private bool _streamPlaying;

    private RaylibAudioOutput(int sampleRate, TextWriter log, TraceLogLevel logLevelAfter, bool openNow)
    {
        SampleRate = sampleRate;
        _log = log;
        _logLevelAfter = logLevelAfter;
        if (openNow) OpenDevice();
        else _openPending = true;
    }

    private void OpenDevice()
    {
        _openPending = false;
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerSubBuffer);
        // The device probe is noisy in raylib's log and in the system's sound libraries: quiet both.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (new NativeErrorOutputMute()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(_logLevelAfter);
        if (Raylib.IsAudioDeviceReady())
        {
            _deviceOpen = true;
            _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, Channels);
            if (Raylib.IsAudioStreamValid(_stream)) return;
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
        _silent = new HeadlessAudioOutput(SampleRate, recordCapacity: 1);
        _log.WriteLine(SilentNotice);
    }

    /// <summary>
    /// Opens the default device; failure leaves a silent output and one line on <paramref name="log"/>.
    /// raylib's log is off during the probe and set to <paramref name="logLevelAfter"/> afterwards.
    /// </summary>
    public static RaylibAudioOutput Open(TextWriter log, int sampleRate = AudioMixdown.DefaultSampleRate, TraceLogLevel logLevelAfter = TraceLogLevel.Warning) =>
        new(sampleRate, log, logLevelAfter, openNow: true);

    /// <summary>
    /// The same output, its device opened at the first <see cref="Pump"/>: the end of the first
    /// frame, once it is on the screen. Probing the device takes a good part of a second on some
    /// systems, and the first frame has no sound to play yet.
    /// </summary>
    public static RaylibAudioOutput OpenAfterFirstFrame(TextWriter log, int sampleRate = AudioMixdown.DefaultSampleRate, TraceLogLevel logLevelAfter = TraceLogLevel.Warning) =>
        new(sampleRate, log, logLevelAfter, openNow: false);

    public int SampleRate { get; }
    public bool IsAudible => _silent == null;

    public void Pump(AudioMixdown mixdown, float realDelta)
    {
        if (_openPending) OpenDevice();
        if (_silent != null)
        {
            _silent.Pump(mixdown, realDelta);
            return;
        }
        // Two sub-buffers: at most both need refilling after a long frame.
        for (int refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(_stream); refill++)
        {
            mixdown.Render(_block);
            fixed (float* samples = _block) Raylib.UpdateAudioStream(_stream, samples, FramesPerSubBuffer);
        }
        if (!_streamPlaying)
        {
            // Start only once both halves hold sound, so the first frames do not underrun.
            Raylib.PlayAudioStream(_stream);
            _streamPlaying = true;
        }
    }

    public void VoiceStarted(in VoiceStartRecord record)
    {
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
