/*
 * Checks a preference store that keeps typed values in memory and writes them to a JSON file from
 * its own thread. Save hands over the values of that moment, and Flush waits for the write and
 * tells whether it succeeded, so tests flush before they look at the disk. A second store opened
 * on the same folder shows what really reached the file. The constructor points the process-wide
 * log sink at two lists, which is why warnings and errors can be counted, and Dispose unhooks it.
 */
using System.Runtime.InteropServices;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

[Collection("Serial")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "calmora-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];
    private readonly List<string> errors = [];

    public PreferenceStoreTests()
    {
        // Only this test's folder counts: other tests may log while this one runs. The writer
        // logs from its own thread.
        Log.Sink = (level, message) =>
        {
            // The filter works only because the store's messages name a path inside the folder;
            // one without it would go uncounted.
            if (!message.Contains(folder, StringComparison.Ordinal)) return;
            // One lock guards both lists, since messages may come from the test's thread and the
            // writer's.
            lock (warnings)
            {
                if (level == LogLevel.Warning) warnings.Add(message);
                if (level == LogLevel.Error) errors.Add(message);
            }
        };
    }

    private string PreferencesFile => Path.Combine(folder, PreferenceStore.FileName);

    /// <summary>
    /// The .NET file classes offer no call to make a named pipe, so this goes to the C library; the
    /// tests that use it need a Unix-like system.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The mode is octal 666, read and write for everyone before the process's umask is applied.
    /// mkfifo returns 0 on success, so a failed setup stops the test here.
    /// </summary>
    private static void NamedPipe(string path) => Assert.Equal(0, MakeFifo(path, 0x1b6));

    /// <summary>Opens the store on another thread, failing (TimeoutException) instead of hanging when the open blocks.</summary>
    private Task<PreferenceStore> OpenWithin10Seconds() => Task.Run(() => new PreferenceStore(folder)).WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>Waits for the pending save on another thread, failing instead of hanging when the write blocks.</summary>
    private static Task<bool> FlushWithin10Seconds(PreferenceStore store) => Task.Run(store.Flush).WaitAsync(TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        Log.Sink = null!;
        // The constructor does not create the folder, so a test that wrote nothing may have none
        // to delete.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void MissingFileGivesTheMissingKeyValues()
    {
        var store = new PreferenceStore(folder);
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(0f, store.GetFloat("swipeDistance"));
        Assert.Equal("", store.GetString("cross_promo_cache"));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.False(store.HasKey("level"));
        // A missing file is the normal first start, not a problem worth a warning.
        Assert.Empty(warnings);
    }

    [Fact]
    public void SavedValuesComeBackInANewStore()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("level", 10);
        store.SetFloat("swipeDistance", 2.125f);
        store.SetString("cross_promo_cache", "{\"apps\":[]} ünïcode");
        Assert.True(store.Save());
        Assert.True(store.Flush());

        var again = new PreferenceStore(folder);
        Assert.Equal(10, again.GetInt("level"));
        Assert.Equal(2.125f, again.GetFloat("swipeDistance"));
        Assert.Equal("{\"apps\":[]} ünïcode", again.GetString("cross_promo_cache"));
    }

    [Fact]
    public void SectionsOfANewerVersionSurviveASave()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName),
            """{"int": {"level": 12}, "float": {}, "string": {}, "bool": {"music": true}, "history": [3, 4]}""");

        // The sections "bool" and "history" have to be carried from loading to saving; rewriting
        // the file from the int, float and string values alone would lose them.
        var store = new PreferenceStore(folder);
        store.SetInt("level", 13);
        store.Save();
        Assert.True(store.Flush());

        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName)))!;
        Assert.Equal(13, new PreferenceStore(folder).GetInt("level"));
        Assert.True(root["bool"]!["music"]!.GetValue<bool>());
        Assert.Equal("[3,4]", root["history"]!.ToJsonString());
        Assert.Empty(warnings);
    }

    [Fact]
    public void UnsavedChangesAreNotOnDisk()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("level", 4);
        // Setting a value changes memory only; without Save a second store still finds nothing.
        Assert.Equal(0, new PreferenceStore(folder).GetInt("level"));
    }

    [Fact]
    public void SaveReplacesTheFileWholeAndLeavesNoTemporary()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        Assert.True(store.Flush());
        // The exact listing shows that no temporary file stays beside the finished one.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(2, new PreferenceStore(folder).GetInt("level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"level\": \"three\"}}")]
    [InlineData("{\"int\": 5}")]
    [InlineData("")]
    [InlineData("{\"int\": {\"level\": 3, \"level\": 4}}")]
    [InlineData("{\"int\": {\"level\": 3}, \"int\": {}}")]
    public void UnreadableFileStartsOnDefaultsAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), content);

        var store = new PreferenceStore(folder);

        // The last two rows do hold a readable level of 3, yet a repeated key makes the file
        // ambiguous, so it is rejected as a whole rather than kept in part.
        Assert.Equal(0, store.GetInt("level"));
        Assert.NotNull(store.BackupPath);
        Assert.Equal(content, File.ReadAllText(store.BackupPath!));
        Assert.Single(warnings);
        Assert.Contains(store.BackupPath!, warnings[0]);

        // Playing on and saving keeps the backup.
        store.SetInt("level", 1);
        store.Save();
        Assert.True(store.Flush());
        Assert.True(File.Exists(store.BackupPath));
        Assert.Equal(1, new PreferenceStore(folder).GetInt("level"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedAtStartIsNeverReplacedWithoutACopyOfIt()
    {
        var first = new PreferenceStore(folder);
        first.SetInt("level", 40);
        first.Save();
        Assert.True(first.Flush());
        var path = Path.Combine(folder, PreferenceStore.FileName);

        PreferenceStore store;
        // FileShare.None plays another program holding the file, so the store can neither read it
        // at start nor copy it.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferenceStore(folder);
            // No copy could be made yet, so the store has to remember that it still owes one
            // before it may replace the file.
            Assert.Null(store.BackupPath);
            store.SetInt("level", 1);
            // Still held by the other program: the save leaves the file alone.
            store.Save();
            Assert.False(store.Flush());
        }
        Assert.Equal(40, new PreferenceStore(folder).GetInt("level"));

        // Released: the old file is kept aside before the new one takes its place.
        store.Save();
        Assert.True(store.Flush());
        Assert.NotNull(store.BackupPath);
        // The backup holds the old 40 while the live file has the new 1, so nothing was lost
        // although the store never managed to read the 40.
        Assert.Equal(40, System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(store.BackupPath!))!["int"]!["level"]!.GetValue<int>());
        Assert.Equal(1, new PreferenceStore(folder).GetInt("level"));
    }

    [Fact]
    public void AFloatBeyondRangeInTheFileCountsAsUnsetAndTheRestIsKept()
    {
        Directory.CreateDirectory(folder);
        // 1e39 is valid JSON but above the largest float, about 3.4e38. Unlike a value of the
        // wrong type, it costs only its own key: level and volume survive, with a single warning.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), """{"int": {"level": 9}, "float": {"swipeDistance": 1e39, "volume": 0.5}}""");

        var store = new PreferenceStore(folder);

        Assert.Equal(9, store.GetInt("level"));
        Assert.False(store.HasKey("swipeDistance"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Single(warnings);
        store.Save();
        Assert.True(store.Flush());
    }

    [Theory]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, float.MinValue)]
    [InlineData(float.NaN, 2.5f)]
    public void NonFiniteFloatsNeverReachTheFile(float given, float kept)
    {
        var store = new PreferenceStore(folder);
        // A finite value goes in first so that the NaN row has something to fall back on: NaN
        // leaves 2.5 in place, while the infinities are clamped to the largest and smallest float.
        // JSON has no number for any of the three.
        store.SetFloat("swipeDistance", 2.5f);

        store.SetFloat("swipeDistance", given);

        Assert.Equal(kept, store.GetFloat("swipeDistance"));
        store.Save();
        Assert.True(store.Flush());
        Assert.Equal(kept, new PreferenceStore(folder).GetFloat("swipeDistance"));
    }

    [Fact]
    public void AKeyHoldsOneTypeAtATime()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("x", 3);
        store.SetString("x", "three");
        // Storing the string removed the integer under the same key, so this gives the missing-key
        // value.
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal("three", store.GetString("x"));
    }

    /// <summary>
    /// Each row has a label, an action that puts the obstacle at the preferences path, and the
    /// words the warning must use for it. Reading a pipe with no writer would wait, and reading
    /// /dev/zero would never end, so the store must find out the kind before it reads.
    /// </summary>
    public static TheoryData<string, Action<string>, string> NotAFile => new()
    {
        { "named pipe", NamedPipe, "a named pipe" },
        { "directory", path => Directory.CreateDirectory(path), "a directory" },
        { "loop of links", path => { File.CreateSymbolicLink(path, path + ".other"); File.CreateSymbolicLink(path + ".other", path); }, "a loop of symbolic links" },
        { "link to a device", path => File.CreateSymbolicLink(path, "/dev/zero"), "a character device" },
        { "link to a pipe", path => { NamedPipe(path + ".pipe"); File.CreateSymbolicLink(path, path + ".pipe"); }, "a named pipe" },
    };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task AnythingButARegularFileStartsOnDefaultsWithoutWaitingAndIsMovedAsideAtTheFirstSave(string what, Action<string> make, string named)
    {
        Directory.CreateDirectory(folder);
        make(PreferencesFile);
        // Links are not followed here, so for the link rows this records the link itself; the same
        // question about the backup later shows that the link was moved and not its target.
        var kind = RegularFile.KindOf(PreferencesFile, followLinks: false);

        var store = await OpenWithin10Seconds();

        Assert.Equal(0, store.GetInt("level"));
        var warning = Assert.Single(warnings);
        Assert.Contains(named, warning);
        Assert.Contains("starting on defaults", warning);
        // Opening only warns and leaves the obstacle where it is; the move waits for the first
        // save.
        Assert.Null(store.BackupPath);

        store.SetInt("level", 3);
        store.Save();
        Assert.True(await FlushWithin10Seconds(store), what);
        Assert.Equal(3, (await OpenWithin10Seconds()).GetInt("level"));
        // Kept as it was, under the backup name.
        Assert.NotNull(store.BackupPath);
        Assert.Equal(kind, RegularFile.KindOf(store.BackupPath!, followLinks: false));
        // One warning came from opening and the second from moving the obstacle aside.
        Assert.Equal(2, warnings.Count);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row pairs an action that blocks writing with one that clears the way again. The folder
    /// at the temporary name has a subfolder in it because an empty one could be removed by a plain
    /// delete.
    /// </summary>
    public static TheoryData<string, Action<string>, Action<string>> Unwritable => new()
    {
        { "the folder is a file", folder => File.WriteAllText(folder, "in the way"), folder => File.Delete(folder) },
        {
            "the temporary name is a folder",
            folder => Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName + ".tmp", "inside")),
            folder => Directory.Delete(Path.Combine(folder, PreferenceStore.FileName + ".tmp"), recursive: true)
        },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void WhereNothingCanBeWrittenItIsSaidOnceAndEverySaveTriesAgain(string what, Action<string> block, Action<string> unblock)
    {
        block(folder);
        var store = new PreferenceStore(folder);

        for (var level = 1; level <= 3; level++)
        {
            store.SetInt("level", level);
            store.Save();
            Assert.False(store.Flush(), what);
            // A write has failed by now, so Save itself must answer false; the Flush after it
            // shows that another try was still made.
            Assert.False(store.Save(), what);
            Assert.False(store.Flush(), what);
        }
        // Six saves failed in the loop, two for each level, but the log gets one error, so a full
        // or locked disk does not flood it.
        Assert.Single(errors);
        Assert.Equal(3, store.GetInt("level"));

        unblock(folder);
        store.Save();
        Assert.True(store.Flush(), what);
        Assert.Equal(3, new PreferenceStore(folder).GetInt("level"));
        Assert.Single(errors);
    }

    [Fact]
    public void ASaveWritesTheValuesOfItsMomentAndTheNewestSaveWins()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        Assert.True(store.Flush());
        // The 2 was set after the save, and Flush only waits for what was already handed over, so
        // the file holds 1.
        Assert.Equal(1, new PreferenceStore(folder).GetInt("level"));

        for (var level = 3; level <= 200; level++)
        {
            store.SetInt("level", level);
            // The note's length follows the level, so a file mixing two saves, or keeping the tail
            // of a longer one, would show as a mismatch below.
            store.SetString("note", new string('x', level));
            store.Save();
        }
        Assert.True(store.Flush());
        var again = new PreferenceStore(folder);
        Assert.Equal(200, again.GetInt("level"));
        Assert.Equal(200, again.GetString("note").Length);
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ANewStoreOnTheSameFileReadsWhatAnotherHasJustSaved()
    {
        var store = new PreferenceStore(folder);
        // A missing wait would be a race that a single round could win by luck, so the check is
        // repeated.
        for (var level = 1; level <= 20; level++)
        {
            store.SetInt("level", level);
            store.Save();
            // No flush: opening the same file waits for the save in flight.
            Assert.Equal(level, new PreferenceStore(folder).GetInt("level"));
        }
    }

    /// <summary>
    /// The actions receive the temporary path and the path of a file that must stay unharmed; the
    /// pipe row has no use for the second.
    /// </summary>
    public static TheoryData<string, Action<string, string>> InTheWayOfTheTemporary => new()
    {
        { "a link to another file", (temporary, victim) => File.CreateSymbolicLink(temporary, victim) },
        { "a named pipe", (temporary, _) => NamedPipe(temporary) },
    };

    [Theory]
    [MemberData(nameof(InTheWayOfTheTemporary))]
    public async Task WhateverSitsAtTheTemporaryNameIsNeitherWrittenThroughNorWaitedFor(string what, Action<string, string> make)
    {
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // The obstacle is in place before the store's first save, at the exact name that save will
        // use.
        make(PreferencesFile + ".tmp", victim);
        var store = new PreferenceStore(folder);
        store.SetInt("level", 5);

        store.Save();

        Assert.True(await FlushWithin10Seconds(store), what);
        // Writing through the link would have put the JSON into this file.
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal(5, new PreferenceStore(folder).GetInt("level"));
        // Moving the link into place instead of a new file would leave a link here, and its
        // content could still read back as 5.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(PreferencesFile, followLinks: false));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(PreferencesFile + ".tmp", followLinks: false));
    }
}
