using System.Diagnostics;
using System.Text;
using Calmora.Platform;

namespace Calmora.Bench;

/// <summary>
/// What a save costs the frame thread with a 50 MB preferences file, in three shapes: one long
/// string, many short keys, and a large section of a newer version. The frame thread's cost is
/// the Save call (a snapshot and a hand-over); the writer's time, measured by Flush, is what a
/// save used to cost the frame. The target for the frame is zero, that is a few microseconds.
/// </summary>
internal static class PreferenceBench
{
    private const int FILE_BYTES = 50 * 1024 * 1024;
    private const int SAVES = 40;

    public static void Run()
    {
        Measure("one long string", LongString);
        Measure("many keys", ManyKeys);
        Measure("newer section", NewerSection);
    }

    private static void Measure(string shape, Action<StringBuilder> fill)
    {
        var folder = Path.Combine(Path.GetTempPath(), "calmora-bench-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var text = new StringBuilder(FILE_BYTES + 1024);
            fill(text);
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), text.ToString());
            var size = new FileInfo(Path.Combine(folder, PreferenceStore.FileName)).Length;

            var watch = Stopwatch.StartNew();
            var store = new PreferenceStore(folder);
            var load = watch.Elapsed.TotalMilliseconds;

            // One save at a time, as at the end of each level: the frame's part and the writer's part.
            var frame = new List<double>();
            var writer = new List<double>();
            long allocated = 0;
            for (var i = 0; i < SAVES; i++)
            {
                store.SetInt("level", i);
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                store.Save();
                frame.Add(watch.Elapsed.TotalMicroseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                watch.Restart();
                store.Flush();
                writer.Add(watch.Elapsed.TotalMilliseconds);
            }

            // A burst of saves, one a frame, while the writer is still busy: the newest wins.
            var burst = new List<double>();
            for (var i = 0; i < SAVES; i++)
            {
                store.SetInt("level", 1000 + i);
                store.SetFloat("swipeDistance", i);
                watch.Restart();
                store.Save();
                burst.Add(watch.Elapsed.TotalMicroseconds);
            }
            watch.Restart();
            store.Flush();
            var drain = watch.Elapsed.TotalMilliseconds;
            var kept = new PreferenceStore(folder).GetInt("level");

            frame.Sort();
            writer.Sort();
            burst.Sort();
            Console.WriteLine($"{shape}: {size / (1024.0 * 1024.0):0.0} MB file, load {load:0} ms");
            Console.WriteLine($"  frame thread per save: median {frame[SAVES / 2]:0.0} us, max {frame[^1]:0.0} us, {allocated / SAVES} bytes allocated; writer per save: median {writer[SAVES / 2]:0} ms");
            Console.WriteLine($"  {SAVES} saves in a row: frame thread median {burst[SAVES / 2]:0.0} us, max {burst[^1]:0.0} us; writer done {drain:0} ms after the last; file holds level {kept} (expected {1000 + SAVES - 1})");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void LongString(StringBuilder text)
    {
        text.Append("{\"int\": {\"level\": 0}, \"float\": {}, \"string\": {\"cross_promo_cache\": \"");
        text.Append('x', FILE_BYTES);
        text.Append("\"}}");
    }

    private static void ManyKeys(StringBuilder text)
    {
        text.Append("{\"int\": {\"level\": 0}, \"float\": {}, \"string\": {");
        for (var i = 0; text.Length < FILE_BYTES; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append("\"key").Append(i).Append("\": \"a value of some thirty letters\"");
        }
        text.Append("}}");
    }

    private static void NewerSection(StringBuilder text)
    {
        text.Append("{\"int\": {\"level\": 0}, \"float\": {}, \"string\": {}, \"history\": [");
        for (var i = 0; text.Length < FILE_BYTES; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append("{\"level\": ").Append(i).Append(", \"drags\": [1, 2, 3, 4]}");
        }
        text.Append("]}");
    }
}
