/*
 * Drives AudioSource components in a running scene and reads the outcome from the source, the
 * service's mixdown and a headless output that records voice starts. The constructor attaches the
 * audio service to the runtime before an emitter is added, so the sources play through the service
 * under test. AddEmitter then puts a configured source into the scene. Time passes either by
 * stepping whole frames or by rendering or pumping the audio directly. Two tests build a runtime
 * of their own, to check service creation and scene changes.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: 50 frames make a second, so the 0.1 s blip lasts five of them.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly Runtime _runtime = new();
    private readonly HeadlessAudioOutput _output = new();
    private readonly AudioService _audio;
    /// <summary>
    /// Length in samples over the sample rate gives the duration: half the rate is 0.5 s, a tenth
    /// of it is 0.1 s.
    /// </summary>
    private readonly AudioClip _halfSecond = AudioTestClips.Constant(0.5f, AudioClip.RateStudio / 2, "half");
    private readonly AudioClip _blip = AudioTestClips.Constant(0.25f, AudioClip.RateStudio / 10, "blip");

    public AudioSourceTests()
    {
        _audio = new AudioService(_output);
        // Only this clip joins the library. The blip is handed to sources as an object, so playing
        // it needs no lookup by name.
        _audio.Clips.Add(_halfSecond);
        _audio.Attach(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The order matters: setUp runs before the object is given its active state and joins the
    /// scene, so clip, loop and PlayOnActivate are in place when activation can start the sound.
    /// </summary>
    private AudioSource AddEmitter(bool active = true, Action<AudioSource>? setUp = null)
    {
        var obj = new SceneObject("Emitter");
        var source = obj.AddComponent<AudioSource>();
        setUp?.Invoke(source);
        obj.SetActive(active);
        _runtime.Scene.Add(obj);
        return source;
    }

    private void RunSeconds(float seconds)
    {
        // Rounding guards the frame count: 0.6f - 0.4f over 0.02f may come out just under 10, and
        // a bare cast would then drop a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) _runtime.RunFrame(Frame);
    }

    [Theory]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 1.3f, true)]
    public void MainClip_EndsOrLoops_AsItsLoopFlagSays(bool loop, float seconds, bool playingAfter)
    {
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.Loop = loop; });

        source.Play();
        RunSeconds(0.4f);
        Assert.True(source.IsPlaying);
        // The total passes the clip's 0.5 s end in each row. At 1.3 s the looping clip is in its
        // third pass, about 0.3 s in, so PlaybackTime has to wrap instead of growing.
        RunSeconds(seconds - 0.4f);

        Assert.Equal(playingAfter, source.IsPlaying);
        if (playingAfter) Assert.InRange(source.PlaybackTime, 0f, _halfSecond.Duration);
    }

    [Fact]
    public void Stop_EndsMainClipAndOneShots()
    {
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.Loop = true; });
        source.Play();
        source.PlayOneShot(_blip);

        source.Stop();

        Assert.False(source.IsPlaying);
        // IsPlaying must be false straight after Stop, but the voice count is only read once
        // another block has been rendered.
        _audio.Mixdown.Render(new float[64]);
        Assert.Equal(0, _audio.Mixdown.ActiveVoiceCount);
    }

    [Fact]
    public void OneShots_OverlapEachOtherAndTheMainClip_ThenEnd()
    {
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.Loop = true; s.Volume = 0.5f; });
        source.Play();

        source.PlayOneShot(_blip);
        source.PlayOneShot(_blip, 0.5f);

        Assert.Equal(3, _audio.Mixdown.ActiveVoiceCount);
        Assert.True(source.IsPlaying);
        // 0.5 × 0.5 main + 0.25 × 0.5 + 0.25 × 0.25 one-shots.
        Assert.Equal(0.4375f, AudioTestClips.Render(_audio.Mixdown, 1)[0], 5);
        // The recorded volume is the source's 0.5 times the one-shot's own 0.5.
        Assert.Equal(0.25f, _output.LatestStart.Volume);
        // 0.2 s outlasts both 0.1 s blips, so the looping main clip is the only voice left.
        RunSeconds(0.2f);
        Assert.Equal(1, _audio.Mixdown.ActiveVoiceCount);
    }

    [Fact]
    public void VoiceStart_RecordsClipGroupAndLevel_ThroughTheMixer()
    {
        _audio.Mixer.SetFloat(AudioMixer.MusicVolume, -6.0206f);
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.OutputGroup = AudioGroup.Music; s.Volume = 0.8f; });

        source.Play();

        VoiceStartRecord start = _output.LatestStart;
        Assert.Same(_halfSecond, start.Clip);
        Assert.Equal(AudioGroup.Music, start.Group);
        // Level is the source volume times the group gain, 0.8 × 0.5 = 0.4. The clip's own sample
        // level of 0.5 is not part of it, or this would be 0.2.
        Assert.Equal(0.4f, start.Level, 4);
        Assert.Equal(1, _output.CountStarts("half"));
    }

    [Fact]
    public void Volume_ChangesPlayingSoundAtOnce()
    {
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.Loop = true; });
        source.Play();
        AudioTestClips.Render(_audio.Mixdown, 32);

        source.Volume = 0.2f;
        // This block takes up the move from the old volume to the new one. The frame read after it
        // must sit at the settled level, 0.5 × 0.2 = 0.1.
        AudioTestClips.Render(_audio.Mixdown, 32);

        Assert.Equal(0.1f, AudioTestClips.Render(_audio.Mixdown, 1)[0], 5);
    }

    [Fact]
    public void ChangingClip_StopsTheOldOne_AndPlayStartsTheNewOne()
    {
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.Loop = true; });
        source.Play();

        source.Clip = _blip;
        // Assigning a clip stops playback but does not start the new clip; that takes another
        // Play.
        Assert.False(source.IsPlaying);
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal("blip", _output.LatestStart.Clip.Name);
    }

    [Fact]
    public void PlayOnActivate_StartsOnActivation_AndDeactivationStopsEverything()
    {
        // The object joins the scene inactive, so PlayOnActivate must not fire until
        // SetActive(true) below.
        AudioSource source = AddEmitter(active: false, setUp: s => { s.Clip = _halfSecond; s.Loop = true; s.PlayOnActivate = true; });
        Assert.False(source.IsPlaying);

        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);
        source.PlayOneShot(_blip);
        source.Object.SetActive(false);

        Assert.False(source.IsPlaying);
        _audio.Mixdown.Render(new float[64]);
        Assert.Equal(0, _audio.Mixdown.ActiveVoiceCount);
    }

    [Fact]
    public void Emitter_PlaysThroughAHeadlessService_WhenTheRuntimeHasNone()
    {
        using var bare = new Runtime();
        var obj = new SceneObject("Emitter");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        bare.Scene.Add(obj);

        source.Play();

        Assert.True(source.IsPlaying);
        // No service was attached to this runtime, so the one found here came into being through
        // the source's use of it.
        Assert.IsType<HeadlessAudioOutput>(bare.GetService<AudioService>().Output);
    }

    [Fact]
    public void LoadingAnotherScene_StopsTheOldScenesSounds()
    {
        var scenes = new CodeSceneSource()
            .Add("First", roots =>
            {
                var obj = new SceneObject("Music");
                var source = obj.AddComponent<AudioSource>();
                source.Clip = _halfSecond;
                source.Loop = true;
                source.PlayOnActivate = true;
                roots.Add(obj);
            })
            .Add("Second", _ => { });
        using var runtime = new Runtime(new RuntimeOptions { Scenes = scenes });
        // Fetched before either scene loads, so the same mixdown is watched across the change of
        // scene.
        AudioService audio = AudioService.For(runtime);
        runtime.LoadSceneNow("First");
        Assert.Equal(1, audio.Mixdown.ActiveVoiceCount);

        runtime.LoadSceneNow("Second");
        audio.Mixdown.Render(new float[64]);

        Assert.Equal(0, audio.Mixdown.ActiveVoiceCount);
    }

    [Fact]
    public void PlayingAndPumping_AllocatesNothing_InSteadyPlay()
    {
        AudioSource source = AddEmitter(setUp: s => { s.Clip = _halfSecond; s.Loop = true; });
        source.Play();
        // Warms up before measuring: 130 rounds reach both volumes and the restart at 0, 60 and
        // 120, and let overlapping blips build up to their steady number.
        for (int i = 0; i < 130; i++) PlayAndPump(source, i);

        // A per-frame allocation shows in every round; a one-off from the runtime warming up
        // (tiered compilation) does not, so the quietest of three rounds is the figure.
        long quietest = long.MaxValue;
        // One round without allocations settles the matter, so the loop ends early at zero.
        for (int round = 0; round < 3 && quietest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) PlayAndPump(source, i);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// One frame of busy play: a new one-shot, a volume change and, each 60th frame, a restart of
    /// the main clip. A blip lasts five pumps, so the overlap stays bounded however long this runs.
    /// </summary>
    private void PlayAndPump(AudioSource source, int frame)
    {
        source.PlayOneShot(_blip, 0.5f);
        source.Volume = frame % 2 == 0 ? 0.5f : 0.75f;
        if (frame % 60 == 0) source.Play();
        _audio.Pump(Frame);
    }
}
