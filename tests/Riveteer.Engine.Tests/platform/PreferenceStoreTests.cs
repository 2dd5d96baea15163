/*
 * Checks that settings survive being saved and reopened, that a damaged file or an unusable folder
 * leaves a working store, and which data folder is chosen. Each test has its own temporary folder
 * path and a StringWriter for the store's messages. The damage tests write their content to
 * FilePath before they call Open, then look at the values, the log and the files left behind.
 * xUnit makes a new instance for each test and calls Dispose after it.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, so tests can also see how Open copes with a missing
    /// folder. The GUID keeps runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "riveteer-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _log = new();

    public void Dispose()
    {
        // The folder may be missing, as the DataFolder test never creates it.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    /// <summary>
    /// Dropping empty entries removes the piece after the last line break, so one message counts as
    /// one line.
    /// </summary>
    private string[] LogLines => _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Values_KeepTheirTypes_WhenWrittenAndReopened()
    {
        PreferenceStore store = PreferenceStore.Open(_folder, _log);
        store.SetInt("Score", 1234);
        store.SetFloat("PreviousMusicVolume", -12.25f);
        store.SetInt("Deleted", 1);
        store.DeleteKey("Deleted");
        store.SetFloat("Retyped", 1.5f);
        // A key holds one type at a time: the int replaces the float, and after reopening GetFloat
        // gives 0 for it.
        store.SetInt("Retyped", 7);
        Assert.True(store.IsDirty);
        store.SaveIfDirty();
        Assert.False(store.IsDirty);

        PreferenceStore reopened = PreferenceStore.Open(_folder, _log);
        Assert.Equal(1234, reopened.GetInt("Score"));
        Assert.Equal(-12.25f, reopened.GetFloat("PreviousMusicVolume"));
        // A read as the other type gives the default and does not convert the stored 1234.
        Assert.Equal(0f, reopened.GetFloat("Score"));
        Assert.False(reopened.HasKey("Deleted"));
        Assert.Equal(7, reopened.GetInt("Retyped"));
        Assert.Equal(0f, reopened.GetFloat("Retyped"));
        Assert.Empty(_log.ToString());
    }

    /// <summary>
    /// Each row holds a label for the test list, the file's content and words the log must give as
    /// the reason. Some rows hold valid JSON that breaks the store's own rules, such as a key in
    /// both sections.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not json at all", "not complete JSON")]
    [InlineData("truncated", "{\"ints\": {\"Score\": 12, \"Pick", "not complete JSON")]
    [InlineData("empty", "", "not complete JSON")]
    [InlineData("float in ints", "{\"ints\": {\"Score\": 0.5}}", "'Score' holds 0.5, not a 32-bit int")]
    [InlineData("overflowing int", "{\"ints\": {\"Score\": 99999999999}}", "not a 32-bit int")]
    [InlineData("text value", "{\"floats\": {\"PreviousMusicVolume\": \"loud\"}}", "'PreviousMusicVolume' holds string")]
    [InlineData("key in both sections", "{\"ints\": {\"A\": 1}, \"floats\": {\"A\": 1.5}}", "'A' appears twice")]
    [InlineData("unknown section", "{\"strings\": {}}", "unknown section 'strings'")]
    [InlineData("section given twice", "{\"ints\": {\"A\": 1}, \"floats\": {}, \"ints\": {\"B\": 2}}", "section 'ints' appears twice")]
    [InlineData("top-level array", "[1, 2]", "not an object")]
    [InlineData("an escaped lone surrogate in a key", "{\"ints\": {\"A\\ud800\": 1}}", "not valid Unicode")]
    [InlineData("an escaped lone surrogate in a section name", "{\"\\udc00x\": {}}", "not valid Unicode")]
    public void Open_StartsWithDefaultsAndKeepsBackup_WhenFileIsUnreadable(string _, string content, string reason)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        PreferenceStore store = PreferenceStore.Open(_folder, _log);

        // One bad entry spoils the whole file: the sound key A in some rows is not kept either.
        Assert.False(store.HasKey("Score"));
        Assert.False(store.HasKey("A"));
        string line = Assert.Single(LogLines);
        Assert.Contains(reason, line);
        Assert.Contains("default settings", line);
        // The unreadable file is set aside under a .bad name with its text unchanged, which leaves
        // its old path free for the next save.
        string backup = Assert.Single(Directory.GetFiles(_folder, "*.bad"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.False(File.Exists(FilePath));

        // The store goes on working and writes a sound file again.
        store.SetInt("Score", 5);
        store.SaveIfDirty();
        Assert.Equal(5, PreferenceStore.Open(_folder, _log).GetInt("Score"));
    }

    /// <summary>
    /// The bad bytes are written as hex between two pieces of text, because encoding a C# string as
    /// UTF-8 would not produce them.
    /// </summary>
    [Theory]
    [InlineData("a stray byte in a key", "{\"ints\": {\"A", "EF", "B\": 1}}")]
    [InlineData("a cut sequence in a section name", "{\"", "C3", "\": {}}")]
    [InlineData("an overlong slash in a key", "{\"floats\": {\"", "C0AF", "\": 0.5}}")]
    public void Open_StartsWithDefaultsAndKeepsBackup_WhenFileIsNotUtf8(string _, string before, string badBytes, string after)
    {
        byte[] content = [.. System.Text.Encoding.UTF8.GetBytes(before), .. Convert.FromHexString(badBytes), .. System.Text.Encoding.UTF8.GetBytes(after)];
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FilePath, content);

        PreferenceStore store = PreferenceStore.Open(_folder, _log);

        Assert.False(store.HasKey("A"));
        string line = Assert.Single(LogLines);
        Assert.Contains("not UTF-8 text", line);
        Assert.Contains("default settings", line);
        // Compared as bytes: read as text, the bad ones would be replaced and a changed backup
        // could pass.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder, "*.bad"))));
    }

    [Fact]
    public void Open_ReadsFile_WhenItStartsWithByteOrderMark()
    {
        Directory.CreateDirectory(_folder);
        // The first three bytes are the UTF-8 byte order mark, which a JSON reader may refuse
        // unless it is skipped.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"FinishedLevels\": 2}, \"floats\": {\"PreviousMusicVolume\": -4.5}}"u8]);

        PreferenceStore store = PreferenceStore.Open(_folder, _log);

        Assert.Equal(2, store.GetInt("FinishedLevels"));
        Assert.Equal(-4.5f, store.GetFloat("PreviousMusicVolume"));
        Assert.Empty(_log.ToString());
        Assert.Empty(Directory.GetFiles(_folder, "*.bad"));
    }

    [Fact]
    public void Open_ReadsOldFile_WhenWriteWasInterruptedHalfWay()
    {
        PreferenceStore store = PreferenceStore.Open(_folder, _log);
        store.SetInt("FinishedLevels", 2);
        store.Save();
        // A crash during the next write leaves its temporary file half written beside the old file.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"FinishedLevels\": 3, \"Sc");

        PreferenceStore reopened = PreferenceStore.Open(_folder, _log);

        Assert.Equal(2, reopened.GetInt("FinishedLevels"));
        Assert.Empty(_log.ToString());
        // The leftover is cleared away without a message or a backup, since the settings file
        // itself is whole.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(Directory.GetFiles(_folder, "*.bad"));
    }

    [Fact]
    public void Open_RunsInMemory_WhenFolderCannotBeCreated()
    {
        // A plain file takes the folder's path, so creating "inner" below it must fail.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), Path.GetFileName(_folder)), "a file where the folder should be");
        string blocked = Path.Combine(Path.GetTempPath(), Path.GetFileName(_folder), "inner");
        try
        {
            PreferenceStore store = PreferenceStore.Open(blocked, _log);
            store.SetInt("Score", 3);
            store.SaveIfDirty();

            Assert.Equal(3, store.GetInt("Score"));
            // A null path marks a store that has no file; values set in it can still be read back.
            Assert.Null(store.FilePath);
            Assert.Contains("kept in memory", Assert.Single(LogLines));
        }
        finally
        {
            // Dispose removes only a directory, so this file is deleted here, even when an
            // assertion fails.
            File.Delete(Path.Combine(Path.GetTempPath(), Path.GetFileName(_folder)));
        }
    }

    [Fact]
    public void Save_SaysSoOnceAndKeepsValues_WhenFileCannotBeWritten()
    {
        Directory.CreateDirectory(FilePath); // a folder in the file's place makes every write fail
        PreferenceStore store = PreferenceStore.Open(_folder, _log);

        store.SetFloat("PreviousSoundFXVolume", -3f);
        store.SaveIfDirty();
        store.SetInt("Score", 1);
        // The second save fails like the first but adds no line to the log, so a player isn't told
        // again at each save.
        store.SaveIfDirty();

        Assert.Equal(-3f, store.GetFloat("PreviousSoundFXVolume"));
        Assert.Equal(1, store.GetInt("Score"));
        Assert.Contains("kept in memory", Assert.Single(LogLines));
    }

    /// <summary>
    /// The command line wins over the environment variable, and both are used as given.
    /// XDG_DATA_HOME gets "Riveteer" added and counts only as an absolute path; an empty variable
    /// counts as unset, which leads to the folder under the home directory.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/Riveteer")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/Riveteer")]
    [InlineData(null, "", null, "/home/player/.local/share/Riveteer")]
    public void DataFolder_FollowsPrecedence_WhenSourcesAreSet(string? commandLine, string? environment, string? xdg, string expected)
    {
        // Stands in for the process environment, so the test neither depends on the machine's
        // variables nor changes them.
        string? Read(string name) => name == DataFolder.EnvironmentVariable ? environment : name == "XDG_DATA_HOME" ? xdg : null;

        Assert.Equal(expected, DataFolder.Resolve(commandLine, Read, "/home/player"));
    }
}
