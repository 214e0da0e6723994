/*
 * Checks DataAssets.Load against JSON files in a temporary folder whose GUID name keeps runs
 * apart; the constructor creates it before each test and Dispose deletes it afterwards. Load takes
 * a bare name, finds it under data with a .json ending, and reports failure as a
 * DataAssetException carrying File and Reason.
 */
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class DataAssetsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "calmora-assets-" + Guid.NewGuid().ToString("N"));

    public DataAssetsTests() => Directory.CreateDirectory(Path.Combine(root, "data"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private sealed class Sample
    {
        public int count = -1;
        public List<string> names = [];
    }

    [Fact]
    public void LoadsByNameAndKeepsTheLoadedAsset()
    {
        // The comma before the closing brace also requires the loader to accept trailing commas.
        File.WriteAllText(Path.Combine(root, "data", "Sample.json"), "{ \"count\": 3, \"names\": [\"a\", \"b\"], }");
        var assets = new DataAssets(root);
        var sample = assets.Load<Sample>("Sample");
        Assert.Equal(3, sample.count);
        Assert.Equal(["a", "b"], sample.names);
        Assert.Same(sample, assets.Load<Sample>("Sample"));
    }

    [Fact]
    public void MissingAssetNamesTheFile()
    {
        var e = Assert.Throws<DataAssetException>(() => new DataAssets(root).Load<Sample>("Nowhere"));
        Assert.EndsWith("Nowhere.json", e.File);
        Assert.Contains("missing", e.Reason);
    }

    [Fact]
    public void MalformedAssetNamesTheFileAndTheLine()
    {
        // The text is wrong twice: a number among the string names on the third line, then a brace
        // where the array should close.
        File.WriteAllText(Path.Combine(root, "data", "Broken.json"), "{\n  \"count\": 3,\n  \"names\": [1\n}");
        var e = Assert.Throws<DataAssetException>(() => new DataAssets(root).Load<Sample>("Broken"));
        Assert.EndsWith("Broken.json", e.File);
        Assert.Contains("line 3", e.Reason);
    }
}
