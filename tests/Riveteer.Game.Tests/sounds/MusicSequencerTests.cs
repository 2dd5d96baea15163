/*
 * Checks how written notes become frequencies and how tracks of steps become a rendered song.
 * Malformed notes and tracks of the wrong length must fail with a message that helps to find them
 * in the score.
 */
using Riveteer.Game;

namespace Riveteer.Game.Tests.Sounds;

public class MusicSequencerTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData("G#5", 830.61f)]
    public void NoteFrequency_FollowsEqualTemperament(string note, float hertz)
    {
        // A4 is the reference at 440 Hz, and a semitone is a factor of 2^(1/12). C4 lies nine
        // semitones lower: 440 / 2^(9/12) = 261.63.
        Assert.Equal(hertz, MusicSequencer.NoteFrequency("song", note), 0.02f);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("c4")]
    [InlineData("C44")]
    public void NoteFrequency_ThrowsNamingSongAndNote_WhenNoteIsMalformed(string note)
    {
        var error = Assert.Throws<FormatException>(() => MusicSequencer.NoteFrequency("boss", note));

        Assert.Contains("'boss'", error.Message);
        Assert.Contains($"'{note}'", error.Message);
    }

    [Fact]
    public void Render_Throws_WhenATrackDoesNotFillTheSong()
    {
        // The song is 8 steps long, but the pattern has 7 entries, rests included.
        var song = new MusicSequencer(120f, 4, 8).Drums(0.5f, "K . h . S . h");

        var error = Assert.Throws<FormatException>(() => song.Render("short", 48000, 0.8f));
        Assert.Contains("7 steps", error.Message);
    }

    [Fact]
    public void Render_Lasts_ExactlyItsSteps()
    {
        // 120 bpm, four steps a beat: 0.125 s a step; 8 steps are one second.
        var song = new MusicSequencer(120f, 4, 8).Track(new Instrument(Waveform.Square, 0.3f), "C4 - - - E4 - G4 -");

        // Held steps count like notes, so the track fills its 8 steps, and one second at 48000
        // samples a second gives 48000 samples.
        Assert.Equal(48000, song.Render("bar", 48000, 0.8f).Length);
    }
}
