/*
 * Checks how the sound manager claims its shared instance and how it changes music, at once or
 * through a fade. Most tests build a level whose manager object carries a looping music source,
 * run a frame so that the manager claims the instance and starts the main music, then call it
 * through that instance. Results are read from the source's clip and volume and from the count of
 * clip starts in the level's audio output.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Level;

namespace Riveteer.Game.Tests.Audio;

public class SoundManagerTests
{
    private static readonly AudioClip LevelMusic = Clip("LevelMusic");
    private static readonly AudioClip BossMusic = Clip("BossMusic");

    private static AudioClip Clip(string name) => new(name, new float[] { 0f, 0.25f, 0f, -0.25f }, AudioClip.RateStudio);

    private static SceneObject Manager(string name)
    {
        var obj = new SceneObject(name);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.OutputGroup = AudioGroup.Music;
        obj.AddComponent<SoundManager>().mainMusic = LevelMusic;
        return obj;
    }

    private static LevelFixture Level(int managers = 1) => new(roots =>
    {
        // The first manager is named "Sounds" and later ones "MoreSounds", so Music finds the
        // first one's source even when a test adds a rival.
        for (int i = 0; i < managers; i++) roots.Add(Manager(i == 0 ? "Sounds" : "MoreSounds"));
    });

    private static AudioSource Music(LevelFixture level) => level.Find<AudioSource>("Sounds");

    [Fact]
    public void FirstFrame_ClaimsInstanceAndStartsMainMusic_AndASecondManagerRemovesItself()
    {
        using LevelFixture level = Level(managers: 2);
        SoundManager second = level.Find<SoundManager>("MoreSounds");
        level.Frames(3);

        Assert.Same(level.Find<SoundManager>("Sounds"), SoundManager.instance);
        Assert.Same(Music(level), SoundManager.instance!.audioSource);
        Assert.Same(LevelMusic, Music(level).Clip);
        Assert.True(Music(level).IsPlaying);
        // One start after three frames shows that the music is neither restarted on later frames
        // nor started again by the second manager.
        Assert.Equal(1, level.Audio.CountStarts(LevelMusic.Name));
        Assert.False(second.Exists());
    }

    [Fact]
    public void PlayMusic_SwitchesAtOnce_KeepingTheVolume()
    {
        using LevelFixture level = Level();
        level.Frame();
        Music(level).Volume = 0.5f;
        SoundManager.instance!.PlayMusic(BossMusic);

        Assert.Same(BossMusic, Music(level).Clip);
        Assert.True(Music(level).IsPlaying);
        Assert.Equal(0.5f, Music(level).Volume);
    }

    [Fact]
    public void PlayMusicWithFade_FadesOutThenInByFrameSteps_EndingJustBelowFullVolume()
    {
        using LevelFixture level = Level();
        level.Frame();
        SoundManager.instance!.PlayMusicWithFade(BossMusic, 5f);
        // The call itself leaves the volume alone; the first step comes with the next frame.
        Assert.Equal(1f, Music(level).Volume);

        // Down by a frame's share of the fade time each frame.
        level.Frame();
        Assert.Equal(1f - LevelFixture.FrameDelta / 5f, Music(level).Volume, 4);
        level.RunFor(2.5f);
        // One frame plus 2.5 s of a 5 s fade have passed, so the volume is a little under 0.5 and
        // the old clip is still playing.
        float halfway = 1f - (LevelFixture.FrameDelta + 2.5f) / 5f;
        Assert.Equal(halfway, Music(level).Volume, 3);
        Assert.Same(LevelMusic, Music(level).Clip);

        // Paused: the frame delta is 0 and the fade stands still.
        level.Runtime.Clock.TimeScale = 0f;
        level.RunFor(1f);
        Assert.Equal(halfway, Music(level).Volume, 3);
        level.Runtime.Clock.TimeScale = 1f;

        // With the pause left out, this makes 5 s and a frame since the fade began: the old clip
        // has reached the bottom, the new one has taken over, and its volume has barely started to
        // climb.
        level.RunFor(2.5f);
        Assert.Same(BossMusic, Music(level).Clip);
        Assert.True(Music(level).IsPlaying);
        Assert.True(Music(level).Volume < 0.01f);

        // Six seconds outlast the 5 s fade in. The volume stops within 0.01 of full but not at
        // exactly 1, and both checks together pin that down.
        level.RunFor(6f);
        Assert.InRange(Music(level).Volume, 0.99f, 1f);
        Assert.NotEqual(1f, Music(level).Volume);
        Assert.Equal(1, level.Audio.CountStarts(BossMusic.Name));
    }

    [Fact]
    public void PlayMusicWithFade_SwitchesAtOnceWithoutTouchingVolume_WhenTimeIsZero()
    {
        using LevelFixture level = Level();
        level.Frame();
        Music(level).Volume = 0.7f;
        SoundManager.instance!.PlayMusicWithFade(BossMusic, 0f);

        Assert.Same(BossMusic, Music(level).Clip);
        Assert.True(Music(level).IsPlaying);
        Assert.Equal(0.7f, Music(level).Volume);
    }

    [Fact]
    public void FirstFrame_NamesTheObject_WhenItHasNoEmitter()
    {
        using var level = new LevelFixture(roots =>
        {
            var obj = new SceneObject("Sounds");
            obj.AddComponent<SoundManager>();
            roots.Add(obj);
        });
        // The missing source is reported by the first frame, not while the level is being built,
        // so the throw is expected around Frame alone.
        var error = Assert.Throws<InvalidOperationException>(() => level.Frame());
        Assert.Contains("'Sounds'", error.Message);
        Assert.Contains("AudioSource", error.Message);
    }
}
