/*
 * Checks the clip library's lookup and naming rules, and the input checks of the AudioClip
 * constructor. Clips enter either directly through Add or as a task through AddWhenMade, whose
 * clips join when the library is next asked for something. A name clash therefore shows up at Add
 * in the first case and at the lookup in the second.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Audio;

public class ClipLibraryTests
{
    [Fact]
    public void Get_ThrowsNamingTheMissingAndKnownClips_WhenNameIsUnknown()
    {
        var library = new ClipLibrary();
        library.Add(AudioTestClips.Constant(0.1f, 10, "Coin"));

        var error = Assert.Throws<KeyNotFoundException>(() => library.Get("coin"));

        Assert.Contains("'coin'", error.Message);
        // The comparison is case-sensitive, so the quoted 'coin' cannot satisfy it: the message
        // has to list the known clip too.
        Assert.Contains("Coin", error.Message);
    }

    [Fact]
    public void Add_Throws_WhenNameIsTaken()
    {
        var library = new ClipLibrary();
        library.Add(AudioTestClips.Constant(0.1f, 10, "Coin"));

        Assert.Throws<ArgumentException>(() => library.Add(AudioTestClips.Constant(0.2f, 10, "Coin")));
    }

    [Fact]
    public void ClipsStillBeingMade_JoinAtTheFirstLookup_AndClashWithATakenName()
    {
        var library = new ClipLibrary();
        library.Add(AudioTestClips.Constant(0.1f, 10, "Jump"));
        // Asynchronous continuations keep SetResult from running the waiting side's code inline on
        // the thread that finishes the clips.
        var making = new TaskCompletionSource<IReadOnlyList<AudioClip>>(TaskCreationOptions.RunContinuationsAsynchronously);
        library.AddWhenMade(making.Task);

        // The lookup waits for them: here they are finished on another thread a little later.
        _ = Task.Run(async () =>
        {
            await Task.Delay(50);
            making.SetResult(new[] { AudioTestClips.Constant(0.2f, 10, "Coin"), AudioTestClips.Constant(0.3f, 10, "Song") });
        });
        Assert.True(library.TryGet("Song", out AudioClip? song));
        Assert.Equal(0.3f, song!.Samples[0]);
        // Jump plus the two clips that arrived together.
        Assert.Equal(3, library.Count);

        library.AddWhenMade(Task.FromResult<IReadOnlyList<AudioClip>>(new[] { AudioTestClips.Constant(0.4f, 10, "Coin") }));
        // The task was already complete when added, yet the clash with Coin is only reported here.
        Assert.Throws<ArgumentException>(() => library.Contains("Coin"));
    }

    /// <summary>
    /// Each row breaks one rule: empty name, unsupported rate, no samples, a sample that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("", 48000, 10, 0f)]
    [InlineData("clip", 22050, 10, 0f)]
    [InlineData("clip", 48000, 0, 0f)]
    [InlineData("clip", 48000, 10, float.NaN)]
    public void Clip_RejectsBadInput(string name, int rate, int length, float sample)
    {
        var samples = new float[length];
        Array.Fill(samples, sample);

        Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, samples, rate));
    }
}
