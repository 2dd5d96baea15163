/*
 * Checks how the mixer's named decibel parameters become linear gain, and how a mixdown built on
 * that mixer applies the gain to the voices of one group. Each test makes its own mixer and
 * mixdown, so no state passes between tests. Levels are read off constant clips: an output sample
 * divided by the clip's level is the gain in force.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. The formula would give 0.0001 at -80 dB, but the
    /// rows demand exact silence from there down, while -79.9 dB still sounds. Values above 0 dB
    /// are held at a gain of 1.
    /// </summary>
    [Theory]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, 0f, 1f)]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, -6.0206f, 0.5f)]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, -20f, 0.1f)]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, -79.9f, 0.000101158f)]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, -80f, 0f)]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, -200f, 0f)]
    [InlineData(AudioMixer.MusicVolume, AudioGroup.Music, 12f, 1f)]
    [InlineData(AudioMixer.SoundFXVolume, AudioGroup.SoundFX, -6.0206f, 0.5f)]
    [InlineData(AudioMixer.SoundFXVolume, AudioGroup.SoundFX, -80f, 0f)]
    public void Mixdown_AppliesParameterGainToItsGroupOnly_WhenParameterIsSet(string parameter, AudioGroup group, float decibels, float expectedGain)
    {
        var mixer = new AudioMixer();
        var mixdown = new AudioMixdown(mixer);
        AudioGroup other = group == AudioGroup.Music ? AudioGroup.SoundFX : AudioGroup.Music;
        mixer.SetFloat(parameter, decibels);

        mixdown.Start(AudioTestClips.Constant(0.5f, 4000), group, 1f, loop: true);
        float[] routed = AudioTestClips.Render(mixdown, 256);
        mixdown.StopAll();
        mixdown.Start(AudioTestClips.Constant(0.5f, 4000), other, 1f, loop: true);
        float[] untouched = AudioTestClips.Render(mixdown, 256);

        // The part that scales with the gain allows 0.1% error. The fixed part leaves only 1e-7
        // when silence is expected, so a leftover gain of 0.0001 would still fail.
        float tolerance = 1e-7f + expectedGain * 1e-3f;
        Assert.Equal(expectedGain, mixer.GainOf(group), tolerance);
        Assert.Equal(0.5f * expectedGain, routed[0], tolerance);
        Assert.Equal(0.5f * expectedGain, routed[^1], tolerance);
        Assert.Equal(0.5f, untouched[^1], 5);
    }

    [Fact]
    public void GetFloat_ReturnsClampedValue_AndFalseForUnknownName()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MusicVolume, -95f);
        mixer.SetFloat(AudioMixer.SoundFXVolume, -12.5f);

        Assert.True(mixer.GetFloat(AudioMixer.MusicVolume, out float music));
        Assert.True(mixer.GetFloat(AudioMixer.SoundFXVolume, out float effects));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
        Assert.Equal(-80f, music);
        Assert.Equal(-12.5f, effects);
    }

    [Fact]
    public void SetFloat_ThrowsNamingTheParameter_WhenNameIsUnknown()
    {
        var error = Assert.Throws<ArgumentException>(() => new AudioMixer().SetFloat("musicVolume", 0f));
        Assert.Contains("'musicVolume'", error.Message);
    }

    [Fact]
    public void Mixdown_RampsToNewGain_WhenParameterChangesWhilePlaying()
    {
        var mixer = new AudioMixer();
        var mixdown = new AudioMixdown(mixer);
        mixdown.Start(AudioTestClips.Constant(0.5f, 4000), AudioGroup.Music, 1f, loop: true);
        // Lets the voice sound at full gain first, so the change below meets a voice already
        // playing.
        AudioTestClips.Render(mixdown, 64);

        mixer.SetFloat(AudioMixer.MusicVolume, -80f);
        float[] block = AudioTestClips.Render(mixdown, 100);
        float[] after = AudioTestClips.Render(mixdown, 16);

        // No step at the block's start (a click), silence by its end.
        Assert.InRange(block[0], 0.49f, 0.5f);
        // Spread evenly over 100 frames, a fall from 0.5 moves 0.005 a frame, which fits the 0.01
        // margin at both ends.
        Assert.InRange(block[^1], 0f, 0.01f);
        Assert.All(after, s => Assert.Equal(0f, s));
    }
}
