namespace Riveteer.Engine;

/// <summary>
/// A short note shown over everything for a few seconds of real time ("Screenshot saved: …"),
/// drawn by the overlay painter; one note at a time, a new one replaces the old.
/// </summary>
public sealed class ScreenNote
{
    public const float DefaultSeconds = 3f;

    public string Text { get; private set; } = "";
    /// <summary>Counts every new note, so a painter re-encodes the text only when it changed.</summary>
    public int Version { get; private set; }
    public float RemainingSeconds { get; private set; }
    public bool IsShowing => RemainingSeconds > 0f && Text.Length > 0;

    public void Show(string text, float seconds = DefaultSeconds)
    {
        Text = text;
        RemainingSeconds = seconds;
        Version++;
    }

    public void Advance(float realSeconds) => RemainingSeconds = MathF.Max(0f, RemainingSeconds - realSeconds);

    /// <summary>The run's note, made on first use and counted down at the end of every frame.</summary>
    public static ScreenNote For(Runtime runtime)
    {
        ScreenNote? note = runtime.TryGetService<ScreenNote>();
        if (note == null)
        {
            note = new ScreenNote();
            runtime.SetService(note);
            runtime.FrameEnded += note.Advance;
        }
        return note;
    }
}
