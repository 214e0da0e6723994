/*
 * Loads JSON assets by name from a temporary folder and checks what comes back. xUnit makes a new
 * instance of the class for each test, so the constructor and Dispose give each test its own
 * folder, with the data subfolder that its files are written to. The tests cover the instance kept
 * for a repeated name, first loads racing on several threads, and the file and reason that a
 * DataAssetException carries.
 */
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class DataAssetsTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test runs that share the temp folder apart, and Dispose deletes only this
    /// folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "calmora-assets-" + Guid.NewGuid().ToString("N"));

    public DataAssetsTests() => Directory.CreateDirectory(Path.Combine(root, "data"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private sealed class Sample
    {
        /// <summary>
        /// Starts at -1 because Sample0 holds a count of 0, which a default of 0 could not tell
        /// from a field never read.
        /// </summary>
        public int count = -1;
        public List<string> names = [];
    }

    [Fact]
    public void LoadsByNameAndKeepsTheLoadedAsset()
    {
        // The comma before the closing brace is deliberate: strict JSON forbids it, and the loader
        // must accept it.
        File.WriteAllText(Path.Combine(root, "data", "Sample.json"), "{ \"count\": 3, \"names\": [\"a\", \"b\"], }");
        var assets = new DataAssets(root);
        var sample = assets.Load<Sample>("Sample");
        Assert.Equal(3, sample.count);
        Assert.Equal(["a", "b"], sample.names);
        Assert.Same(sample, assets.Load<Sample>("Sample"));
    }

    [Fact]
    public void ThreadsLoadingSideBySideEachGetTheOneKeptAsset()
    {
        // The start reads its files on several workers from one instance at once.
        const int threads = 8, names = 16, rounds = 20;
        for (var i = 0; i < names; i++) File.WriteAllText(Path.Combine(root, "data", $"Sample{i}.json"), $"{{ \"count\": {i} }}");
        for (var round = 0; round < rounds; round++)
        {
            var assets = new DataAssets(root);
            using var start = new Barrier(threads);
            var results = new Sample[threads][];
            var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                try
                {
                    // Holds each thread until all eight have arrived, so that the loads really
                    // overlap.
                    start.SignalAndWait();
                    // Each thread in its own order, so that first reads of one name meet.
                    results[t] = Enumerable.Range(0, names).Select(i => assets.Load<Sample>($"Sample{(i + t) % names}")).OrderBy(s => s.count).ToArray();
                }
                catch (Exception e)
                {
                    // An exception that escaped a plain thread would end the test process, so it
                    // is queued and asserted after the joins.
                    failures.Enqueue(e);
                }
            })).ToList();
            foreach (var worker in workers) worker.Start();
            foreach (var worker in workers) worker.Join();
            Assert.Empty(failures);
            for (var i = 0; i < names; i++)
            {
                Assert.Equal(i, results[0][i].count);
                Assert.All(results, r => Assert.Same(results[0][i], r[i]));
                Assert.Same(results[0][i], assets.Load<Sample>($"Sample{i}"));
            }
        }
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
        File.WriteAllText(Path.Combine(root, "data", "Broken.json"), "{\n  \"count\": 3,\n  \"names\": [1\n}");
        var e = Assert.Throws<DataAssetException>(() => new DataAssets(root).Load<Sample>("Broken"));
        Assert.EndsWith("Broken.json", e.File);
        // The array opens on the third line of the text and is still open at the brace on the
        // fourth.
        Assert.Contains("line 3", e.Reason);
    }
}
