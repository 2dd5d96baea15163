using System.Text;
using Riveteer.Engine;
using Riveteer.Input;
using SharpFuzz;

namespace Riveteer.Fuzz;

/// <summary>
/// Coverage-guided fuzzing targets for afl++ (see README.md): one reader of outside data each.
/// A target throws only when the outcome is not one of the documented ones, which afl counts as a
/// crash: an escaped exception, check and the game disagreeing on a scene, a refused preferences
/// file not kept aside.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string target = args.Length == 1 ? args[0] : "";
        Action<Stream>? run = target switch
        {
            "scene" => new SceneTarget().Run,
            "preferences" => new PreferencesTarget().Run,
            "input" => InputTarget,
            "cli" => CommandLineTarget,
            _ => null,
        };
        if (run == null)
        {
            Console.Error.WriteLine("usage: Riveteer.Fuzz scene|preferences|input|cli   (run under afl-fuzz; see tools/Fuzz/README.md)");
            return 2;
        }
        Fuzzer.OutOfProcess.Run(run);
        return 0;
    }

    private static byte[] Read(Stream stream)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private static void InputTarget(Stream stream)
    {
        InputScript script;
        try
        {
            script = InputScript.Parse(Encoding.UTF8.GetString(Read(stream)), "fuzz.input");
        }
        catch (InputScriptException e) when (!e.Message.Contains('\n'))
        {
            return;
        }
        // What was read is sound and writes back to the same script.
        double last = 0;
        foreach (TimedInputEvent e in script.Events)
        {
            if (!double.IsFinite(e.Time) || e.Time < last) throw new InvalidOperationException($"event time {e.Time} after {last}");
            if (!float.IsFinite(e.Event.AxisValue) || !float.IsFinite(e.Event.Y) || (e.Event.Kind == InputEventKind.Axis && Math.Abs(e.Event.AxisValue) > 1f)) throw new InvalidOperationException($"value {e.Event.AxisValue} {e.Event.Y}");
            last = e.Time;
        }
        var written = new StringWriter();
        script.Write(written);
        InputScript again = InputScript.Parse(written.ToString(), "again.input");
        if (again.Seed != script.Seed || again.Events.Count != script.Events.Count) throw new InvalidOperationException("the script written back reads differently");
        for (int i = 0; i < script.Events.Count; i++)
        {
            if (again.Events[i].Frame != script.Events[i].Frame || !again.Events[i].Event.Equals(script.Events[i].Event))
            {
                throw new InvalidOperationException($"event {i} written back reads differently: {script.Events[i].Event} and {again.Events[i].Event}");
            }
        }
    }

    private static void CommandLineTarget(Stream stream)
    {
        string[] args = Encoding.UTF8.GetString(Read(stream)).Split('\n');
        try
        {
            // The whole command line as the executable reads it: scene folders first, then a run or the soak's own words.
            IReadOnlyList<string> rest = CommandLine.TakeSceneFolders(args, out _);
            if (rest.Count > 0 && rest[0] == "soak") Riveteer.Reliability.SoakOptions.Parse(rest.Skip(1).ToArray());
            else if (rest.Count == 0 || rest[0] != "check") CommandLine.Parse(rest);
        }
        catch (CommandLineException e) when (!e.Message.Contains('\n'))
        {
        }
    }

    /// <summary>The input is a scene file; check and a short headless run of it must agree.</summary>
    private sealed class SceneTarget
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "riveteer-fuzz-scenes-" + Environment.ProcessId);
        private string? _data;

        // Instrumented code may run only inside the fuzzer's loop, so the folder is laid at the first input.
        private void Prepare()
        {
            string templates = Path.Combine(_root, SceneFileSource.TemplateFolderName);
            Directory.CreateDirectory(templates);
            foreach (string file in ScenePaths.TemplateFiles(ScenePaths.FindScenesRoot())) File.Copy(file, Path.Combine(templates, Path.GetFileName(file)), overwrite: true);
            _data = Path.Combine(_root, "data");
        }

        public void Run(Stream stream)
        {
            if (_data == null) Prepare();
            string file = Path.Combine(_root, "Fuzz.json");
            File.WriteAllBytes(file, Read(stream));
            IReadOnlyList<string> faults = GameScenes.Check([file]);
            var errors = new StringWriter();
            int exit = Riveteer.Program.Run(["--headless", "--scene", "Fuzz", "--frames", "10", "--data-dir", _data!], TextWriter.Null, errors, () => GameScenes.Create(_root));
            string[] lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length > 1) throw new InvalidOperationException($"more than one line: {errors}");
            if (faults.Count > 0 && exit != ExitCodes.Failed) throw new InvalidOperationException($"check said '{faults[0]}', the game exited {exit}");
            if (faults.Count == 0 && exit != ExitCodes.Ok) throw new InvalidOperationException($"check passed it, the game said: {errors}");
        }
    }

    /// <summary>The input is a preferences file; it is read, or set aside whole with one line.</summary>
    private sealed class PreferencesTarget
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-fuzz-preferences-" + Environment.ProcessId);

        public void Run(Stream stream)
        {
            byte[] bytes = Read(stream);
            Directory.CreateDirectory(_folder);
            foreach (string bad in Directory.GetFiles(_folder, "*.bad")) File.Delete(bad);
            File.WriteAllBytes(Path.Combine(_folder, PreferenceStore.FileName), bytes);
            var log = new StringWriter();
            PreferenceStore.Open(_folder, log);
            if (log.ToString().Length == 0) return;
            string[] backups = Directory.GetFiles(_folder, "*.bad");
            if (backups.Length != 1 || !File.ReadAllBytes(backups[0]).AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException("a refused file was not kept aside whole");
        }
    }
}
