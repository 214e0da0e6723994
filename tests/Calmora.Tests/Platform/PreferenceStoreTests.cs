using Calmora.Platform;

namespace Calmora.Tests.Platform;

[Collection("Serial")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "calmora-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];

    public PreferenceStoreTests()
    {
        // Only this test's folder counts: other tests may log while this one runs.
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Warning && message.Contains(folder, StringComparison.Ordinal)) warnings.Add(message);
        };
    }

    public void Dispose()
    {
        Log.Sink = null!;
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

        var store = new PreferenceStore(folder);
        store.SetInt("level", 13);
        Assert.True(store.Save());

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

        Assert.Equal(0, store.GetInt("level"));
        Assert.NotNull(store.BackupPath);
        Assert.Equal(content, File.ReadAllText(store.BackupPath!));
        Assert.Single(warnings);
        Assert.Contains(store.BackupPath!, warnings[0]);

        // Playing on and saving keeps the backup.
        store.SetInt("level", 1);
        store.Save();
        Assert.True(File.Exists(store.BackupPath));
        Assert.Equal(1, new PreferenceStore(folder).GetInt("level"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedAtStartIsNeverReplacedWithoutACopyOfIt()
    {
        var first = new PreferenceStore(folder);
        first.SetInt("level", 40);
        Assert.True(first.Save());
        var path = Path.Combine(folder, PreferenceStore.FileName);

        PreferenceStore store;
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferenceStore(folder);
            Assert.Null(store.BackupPath);
            store.SetInt("level", 1);
            // Still held by the other program: the save leaves the file alone.
            Assert.False(store.Save());
        }
        Assert.Equal(40, new PreferenceStore(folder).GetInt("level"));

        // Released: the old file is kept aside before the new one takes its place.
        Assert.True(store.Save());
        Assert.NotNull(store.BackupPath);
        Assert.Equal(40, System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(store.BackupPath!))!["int"]!["level"]!.GetValue<int>());
        Assert.Equal(1, new PreferenceStore(folder).GetInt("level"));
    }

    [Fact]
    public void AFloatBeyondRangeInTheFileCountsAsUnsetAndTheRestIsKept()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), """{"int": {"level": 9}, "float": {"swipeDistance": 1e39, "volume": 0.5}}""");

        var store = new PreferenceStore(folder);

        Assert.Equal(9, store.GetInt("level"));
        Assert.False(store.HasKey("swipeDistance"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Single(warnings);
        Assert.True(store.Save());
    }

    [Theory]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, float.MinValue)]
    [InlineData(float.NaN, 2.5f)]
    public void NonFiniteFloatsNeverReachTheFile(float given, float kept)
    {
        var store = new PreferenceStore(folder);
        store.SetFloat("swipeDistance", 2.5f);

        store.SetFloat("swipeDistance", given);

        Assert.Equal(kept, store.GetFloat("swipeDistance"));
        Assert.True(store.Save());
        Assert.Equal(kept, new PreferenceStore(folder).GetFloat("swipeDistance"));
    }

    [Fact]
    public void AKeyHoldsOneTypeAtATime()
    {
        var store = new PreferenceStore(folder);
        store.SetInt("x", 3);
        store.SetString("x", "three");
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal("three", store.GetString("x"));
    }
}
