using System.Globalization;
using System.Text.Json;

namespace Riveteer.Engine;

/// <summary>
/// The persistent key-value store of 32-bit ints and floats. Absent keys read as 0.
/// A store opened on a folder keeps its values in one JSON file there; a set or a delete marks
/// it dirty and the host writes it at the end of the frame (<see cref="SaveIfDirty"/>), so the
/// game never needs an explicit save. Writes are atomic: a temporary file is written, flushed
/// to disk and renamed over the old one, so a crash leaves either the old file or the new one.
/// One process at a time owns a data folder (a lock on <see cref="LockFileName"/>, released by
/// the system when the process ends, however it ends); a second game started on the same folder
/// plays with the saved settings but writes nothing, so neither loses what the other saved.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    public const string LockFileName = "preferences.lock";
    private const string IntsKey = "ints";
    private const string FloatsKey = "floats";
    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // The folders this process owns, each with its open lock file. Process-wide on purpose: the
    // lock belongs to the process, and a store opened again in the same process (a test, a second
    // run in one process) is the same owner.
    private static readonly Dictionary<string, FileStream> OwnedFolders = new(StringComparer.Ordinal);

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly TextWriter? _log;
    private string? _filePath;

    private PreferenceStore(string? filePath, TextWriter? log)
    {
        _filePath = filePath;
        _log = log;
    }

    /// <summary>A store that lives only as long as the run (tests, benchmarks).</summary>
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/>. A file that cannot be read as
    /// preferences is set aside as a backup and the store starts empty; a folder that cannot
    /// be created leaves the store in memory. Either way one line goes to <paramref name="log"/>.
    /// </summary>
    public static PreferenceStore Open(string folder, TextWriter log)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        var store = new PreferenceStore(path, log);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.WriteLine($"Riveteer: the data folder '{folder}' cannot be created ({e.Message}); settings are kept in memory for this run.");
            store._filePath = null;
            return store;
        }
        if (!TryOwn(folder))
        {
            store.Load(path, owner: false);
            log.WriteLine($"Riveteer: another Riveteer is using the data folder '{folder}'; this one starts with its settings but saves none of its own.");
            store._filePath = null;
            return store;
        }
        store.Load(path, owner: true);
        return store;
    }

    private static bool TryOwn(string folder)
    {
        string key = System.IO.Path.GetFullPath(folder);
        lock (OwnedFolders)
        {
            if (OwnedFolders.ContainsKey(key)) return true;
            try
            {
                // An exclusive open takes the system's advisory lock on the file, held until the process ends.
                var lockFile = new FileStream(System.IO.Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                OwnedFolders[key] = lockFile;
                return true;
            }
            catch (IOException)
            {
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                // A folder we may not lock in is one we may not write either; saving will say so.
                return true;
            }
        }
    }

    /// <summary>The file this store persists to, or null when it lives in memory.</summary>
    public string? FilePath => _filePath;

    /// <summary>True when a set or delete has not reached the file yet.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);
    public int GetInt(string key) => _ints.TryGetValue(key, out int v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out float v) ? v : 0f;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _floats.Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Preference '{key}' cannot hold {value}.");
        _ints.Remove(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        bool removed = _ints.Remove(key) | _floats.Remove(key);
        if (removed) IsDirty = true;
    }

    /// <summary>Writes the store to its file now (the game's flush after a tutorial write).</summary>
    public void Save()
    {
        IsDirty = false;
        if (_filePath == null) return;
        string temporary = _filePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.WriteLine($"Riveteer: settings cannot be written to '{_filePath}' ({e.Message}); they are kept in memory for this run.");
            _filePath = null;
        }
    }

    /// <summary>Writes the store if anything changed since the last write; hosts call it after each frame and at quit.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteStartObject(IntsKey);
        foreach (KeyValuePair<string, int> pair in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteStartObject(FloatsKey);
        foreach (KeyValuePair<string, float> pair in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load(string path, bool owner)
    {
        // A temporary file left by an interrupted write is not the store; the old file still is.
        // Only the owner clears it: another game's may be a write in progress.
        if (owner) TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or PreferenceFormatException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            if (!owner) return;
            string reason = e is JsonException ? "it is not complete JSON" : e.Message;
            string? backup = SetAside(path);
            string kept = backup != null ? $"it was kept as '{backup}'" : "it could not be moved aside";
            _log?.WriteLine($"Riveteer: the settings file '{path}' could not be read ({reason}); {kept} and the game starts with default settings.");
        }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        // An editor may save the file with a byte-order mark; the JSON reader itself refuses one.
        if (text.Span.StartsWith(Utf8ByteOrderMark)) text = text[Utf8ByteOrderMark.Length..];
        // The JSON reader checks the bytes of names and strings only when they are read, and then
        // throws outside its own error type; a file that is not UTF-8 is refused here as a whole.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) throw new PreferenceFormatException("it is not UTF-8 text");
        using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            ReadSections(document.RootElement);
        }
        catch (InvalidOperationException)
        {
            // Valid UTF-8 may still escape half a UTF-16 pair ("\ud800"); the reader throws when it decodes such a name.
            throw new PreferenceFormatException("a name in it is not valid Unicode text");
        }
    }

    private void ReadSections(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new PreferenceFormatException("the top level is not an object");
        bool intsSeen = false, floatsSeen = false;
        foreach (JsonProperty group in root.EnumerateObject())
        {
            bool isInts = group.NameEquals(IntsKey);
            if (!isInts && !group.NameEquals(FloatsKey)) throw new PreferenceFormatException($"unknown section '{group.Name}'");
            ref bool seen = ref isInts ? ref intsSeen : ref floatsSeen;
            if (seen) throw new PreferenceFormatException($"section '{group.Name}' appears twice");
            seen = true;
            if (group.Value.ValueKind != JsonValueKind.Object) throw new PreferenceFormatException($"section '{group.Name}' is not an object");
            foreach (JsonProperty entry in group.Value.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number) throw new PreferenceFormatException($"key '{entry.Name}' holds {entry.Value.ValueKind.ToString().ToLowerInvariant()}, not a number");
                if (HasKey(entry.Name)) throw new PreferenceFormatException($"key '{entry.Name}' appears twice");
                if (isInts)
                {
                    if (!entry.Value.TryGetInt32(out int i)) throw new PreferenceFormatException($"key '{entry.Name}' holds {entry.Value.GetRawText()}, not a 32-bit int");
                    _ints[entry.Name] = i;
                }
                else
                {
                    if (!entry.Value.TryGetSingle(out float f) || !float.IsFinite(f)) throw new PreferenceFormatException($"key '{entry.Name}' holds {entry.Value.GetRawText()}, not a 32-bit float");
                    _floats[entry.Name] = f;
                }
            }
        }
    }

    private static string? SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string backup = n == 0 ? $"{path}.{stamp}.bad" : $"{path}.{stamp}-{n}.bad";
            if (File.Exists(backup)) continue;
            try
            {
                File.Move(path, backup);
                return backup;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file that cannot be removed is overwritten by the next write.
        }
    }

    private sealed class PreferenceFormatException(string message) : Exception(message);
}
