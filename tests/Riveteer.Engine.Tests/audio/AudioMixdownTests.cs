/*
 * Checks the audio mixer's voice handling by starting short clips of known samples, rendering an
 * exact number of frames and comparing the floats that come out. Rendered buffers are interleaved
 * stereo, so frame n sits at 2 * n and 2 * n + 1. Handles are then queried with IsPlaying to see
 * whether the voice they name has ended, been stopped or lost its slot. The last test runs the
 * same calls in bulk through RenderBlocks and measures managed allocations.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Audio;

public class AudioMixdownTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so voices from one case cannot leak into
    /// another's sums or voice counts.
    /// </summary>
    private readonly AudioMixdown _mixdown = new(new AudioMixer());

    [Fact]
    public void LoopingVoice_WrapsToClipStart_WhenItReachesTheEnd()
    {
        AudioClip ramp = AudioTestClips.Ramp(10);
        VoiceHandle voice = _mixdown.Start(ramp, AudioGroup.Music, 1f, loop: true);

        float[] output = AudioTestClips.Render(_mixdown, 25);

        for (int frame = 0; frame < 25; frame++)
        {
            // The frame index wraps at the clip length: output frame 13 must carry ramp sample 3,
            // with no gap or repeated sample at the seam.
            Assert.Equal(ramp.Samples[frame % 10], output[2 * frame], 6);
            Assert.Equal(output[2 * frame], output[2 * frame + 1]);
        }
        Assert.True(_mixdown.IsPlaying(voice));
    }

    [Fact]
    public void OneShots_OverlapAndEnd_WhenTheirClipsRunOut()
    {
        VoiceHandle longer = _mixdown.Start(AudioTestClips.Constant(0.25f, 20), AudioGroup.SoundFX, 1f, loop: false);
        VoiceHandle shorter = _mixdown.Start(AudioTestClips.Constant(0.125f, 8), AudioGroup.SoundFX, 1f, loop: false);

        float[] output = AudioTestClips.Render(_mixdown, 30);

        // Frame 7 is the last of the 8-frame clip, so both voices sum to 0.25 + 0.125; frame 8 has
        // the longer one alone, and frame 20 is the first after both.
        Assert.Equal(0.375f, output[2 * 7], 6);
        Assert.Equal(0.25f, output[2 * 8], 6);
        Assert.Equal(0f, output[2 * 20]);
        Assert.False(_mixdown.IsPlaying(longer));
        Assert.False(_mixdown.IsPlaying(shorter));
        Assert.Equal(0, _mixdown.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(AudioClip.RateStudio)]
    [InlineData(AudioClip.RateCd)]
    public void Voice_LastsItsClipsDuration_AtEitherClipRate(int clipRate)
    {
        // One second of clip must be one second of output, whatever rate it was made at.
        VoiceHandle voice = _mixdown.Start(AudioTestClips.Constant(0.1f, clipRate, rate: clipRate), AudioGroup.SoundFX, 1f, loop: false);

        // Stops 60 frames short of one second, so the clip should end at frame 60 of the tail.
        // Probing frames 50 and 70 leaves ten frames of slack on either side for resampling at the
        // clip's edge.
        _mixdown.Advance(_mixdown.SampleRate - 60);
        Assert.True(_mixdown.IsPlaying(voice));
        float[] tail = AudioTestClips.Render(_mixdown, 120);

        Assert.False(_mixdown.IsPlaying(voice));
        Assert.Equal(0.1f, tail[2 * 50], 5);
        Assert.Equal(0f, tail[2 * 70]);
    }

    [Fact]
    public void Stop_FadesOutWithinOneBlock_AndMakesTheHandleStale()
    {
        VoiceHandle voice = _mixdown.Start(AudioTestClips.Constant(0.5f, 1000), AudioGroup.Music, 1f, loop: true);
        AudioTestClips.Render(_mixdown, 10);

        _mixdown.Stop(voice);
        // The handle goes stale at once, before anything is rendered, although the voice is still
        // heard fading in the next block.
        Assert.False(_mixdown.IsPlaying(voice));
        float[] release = AudioTestClips.Render(_mixdown, 50);
        float[] after = AudioTestClips.Render(_mixdown, 10);

        // The fade must begin near the voice's 0.5 level and be almost silent by the block's last
        // sample; a jump at either end would be an audible click.
        Assert.InRange(release[0], 0.45f, 0.5f);
        Assert.InRange(release[^1], 0f, 0.02f);
        Assert.All(after, s => Assert.Equal(0f, s));
        Assert.Equal(0, _mixdown.ActiveVoiceCount);
    }

    [Fact]
    public void FullPool_CutsTheOldestOneShot_AndKeepsLoops()
    {
        var mixdown = new AudioMixdown(new AudioMixer(), voiceCapacity: 3);
        AudioClip clip = AudioTestClips.Constant(0.1f, 1000);
        VoiceHandle music = mixdown.Start(clip, AudioGroup.Music, 1f, loop: true);
        VoiceHandle first = mixdown.Start(clip, AudioGroup.SoundFX, 1f, loop: false);
        VoiceHandle second = mixdown.Start(clip, AudioGroup.SoundFX, 1f, loop: false);

        // The pool of three is full. The music is the oldest voice, but it loops, so the oldest
        // one-shot gives up its slot.
        VoiceHandle third = mixdown.Start(clip, AudioGroup.SoundFX, 1f, loop: false);
        // A stale handle must not reach the voice that took its place: if it muted the third
        // one-shot, the sum below would be 0.2 instead of 3 * 0.1.
        mixdown.SetVolume(first, 0f);

        Assert.True(mixdown.IsPlaying(music));
        Assert.False(mixdown.IsPlaying(first));
        Assert.True(mixdown.IsPlaying(second));
        Assert.True(mixdown.IsPlaying(third));
        Assert.Equal(0.3f, AudioTestClips.Render(mixdown, 4)[0], 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.5f, 0.9988f)]
    [InlineData(-3f, -1f)]
    public void Output_StaysWithinFullScale_WhenVoicesSumAboveIt(float sum, float expected)
    {
        _mixdown.Start(AudioTestClips.Constant(sum / 2f, 100), AudioGroup.SoundFX, 1f, loop: false);
        _mixdown.Start(AudioTestClips.Constant(sum / 2f, 100), AudioGroup.SoundFX, 1f, loop: false);

        float output = AudioTestClips.Render(_mixdown, 1)[0];

        Assert.InRange(output, -1f, 1f);
        Assert.Equal(expected, output, 3);
    }

    [Fact]
    public void Render_AllocatesNothing_OverManyBuffersWithStartsStopsAndResampling()
    {
        AudioClip music = AudioTestClips.Constant(0.1f, 20000);
        AudioClip effect = AudioTestClips.Constant(0.1f, 900, rate: AudioClip.RateCd);
        var buffer = new float[2 * 1024];
        VoiceHandle loop = _mixdown.Start(music, AudioGroup.Music, 0.5f, loop: true);
        // Warm-up blocks, left out of the measurement.
        RenderBlocks(buffer, music, effect, ref loop, 300);

        // A per-buffer allocation shows in every round; a one-off from the runtime warming up
        // (tiered compilation swapping in faster code) does not, so the quietest round counts.
        long quietest = long.MaxValue;
        for (int round = 0; round < 3 && quietest > 0; round++)
        {
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            RenderBlocks(buffer, music, effect, ref loop, 1000);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// The loop handle is passed by reference because restarting the music replaces it, and the
    /// next call must go on with the live one.
    /// </summary>
    private void RenderBlocks(float[] buffer, AudioClip music, AudioClip effect, ref VoiceHandle loop, int blocks)
    {
        for (int block = 0; block < blocks; block++)
        {
            // More starts than the pool holds, so stealing runs too.
            for (int i = 0; i < 7; i++) _mixdown.Start(effect, AudioGroup.SoundFX, 1f, loop: false);
            _mixdown.SetVolume(loop, block % 2 == 0 ? 0.4f : 0.6f);
            if (block % 50 == 0)
            {
                _mixdown.Stop(loop);
                loop = _mixdown.Start(music, AudioGroup.Music, 0.5f, loop: true);
            }
            _mixdown.Render(buffer);
        }
    }
}
