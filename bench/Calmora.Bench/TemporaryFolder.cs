namespace Calmora.Bench;

/// <summary>A folder of a benchmark's own, under the system's temporary folder, for one run.</summary>
internal static class TemporaryFolder
{
    /// <summary>Makes a new folder named after the benchmark, runs <paramref name="measure"/> with it and deletes it after (one that cannot be deleted is left for the system to clean).</summary>
    public static void Use(string benchmark, Action<string> measure)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"calmora-{benchmark}-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            measure(folder);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system to clean.
            }
        }
    }
}
