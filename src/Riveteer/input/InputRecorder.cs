using Riveteer.Engine;

namespace Riveteer.Input;

/// <summary>Keeps every input event a run applied, with its frame, and writes them as an input script that replays the run.</summary>
public sealed class InputRecorder
{
    private readonly List<TimedInputEvent> _events = new(1024);

    public InputRecorder(ulong seed) => Seed = seed;

    public ulong Seed { get; }
    public int Count => _events.Count;

    public void Record(long frame, in InputEvent e) => _events.Add(new TimedInputEvent(TimedInputEvent.TimeOfFrame(frame), e));

    public InputScript ToScript() => new(Seed, _events.ToArray());

    public void WriteTo(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("# Recorded by Riveteer; replay with --input.");
        ToScript().Write(writer);
    }
}

/// <summary>Plays an input script: each frame applies the events that fall in it, in file order.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly IReadOnlyList<TimedInputEvent> _events;
    private readonly InputRecorder? _recorder;
    private readonly ScreenInfo? _screen;
    private readonly Runtime? _runtime;
    private int _next;

    /// <param name="screen">the window, whose pixels pointer events reach; none without a window</param>
    /// <param name="runtime">the run, whose random source the script's seed lines restart; needed only by a script with them</param>
    public ScriptedInput(InputScript script, InputRecorder? recorder = null, ScreenInfo? screen = null, Runtime? runtime = null)
    {
        _events = script.Events;
        _recorder = recorder;
        _screen = screen;
        _runtime = runtime;
        if (runtime != null) return;
        foreach (TimedInputEvent timed in _events)
        {
            if (timed.Event.Kind == InputEventKind.Reseed)
            {
                throw new ArgumentException(FormattableString.Invariant(
                    $"The script restarts the random source at {timed.Time} s ('seed {timed.Event.Seed}'); play it with the run it restarts it in."), nameof(runtime));
            }
        }
    }

    public bool Finished => _next >= _events.Count;

    public void Poll(InputState input, long frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            InputEvent e = _events[_next++].Event;
            if (e.Kind == InputEventKind.Reseed) _runtime!.ReseedAtNextLoad(e.Seed);
            else e.ApplyTo(input, _screen);
            _recorder?.Record(frame, e);
        }
    }
}
