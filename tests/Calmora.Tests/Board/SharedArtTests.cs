using Calmora.Board;
using Calmora.Platform;
using Calmora.Theme;
using Calmora.Tutorial;

namespace Calmora.Tests.Board;

/// <summary>
/// The pictures every board shares are asked from several threads at once (the scene is built on
/// a worker, tests build boards in parallel): each key is drawn into one picture that every
/// thread gets, and no cache breaks under the load.
/// </summary>
public sealed class SharedArtTests
{
    private const int THREADS = 8;
    private const int ROUNDS = 20;
    private const int SIZES = 6;

    /// <summary>What one thread asks for a size of <paramref name="pixels"/> pixels a side.</summary>
    private static Sprite[] AskAll(int pixels)
    {
        var size = pixels / BoardArt.PIXELS_PER_UNIT;
        return
        [
            BoardArt.Shared.BlockSprite(size),
            BoardArt.Shared.CellOutline(size),
            BoardArt.Shared.TwoWayMask,
            BoardArt.Shared.EndpointOutline,
            AccessArt.Shared.CursorRing(size, edge: pixels % 2 == 0),
            AccessArt.Shared.SymbolSprite(pixels % AccessArt.SYMBOL_COUNT, size),
            TutorialArt.Shared.Outline(size),
            TutorialArt.Shared.OutlineBand(size),
            TutorialArt.Shared.Marker,
            GlowArt.Tint,
        ];
    }

    [Fact]
    public void ManyThreadsGetOnePictureForEachKey()
    {
        for (var round = 0; round < ROUNDS; round++)
        {
            // Sizes new each round (odd ones, seldom asked elsewhere), so every round draws afresh.
            var first = 121 + round * SIZES;
            using var start = new Barrier(THREADS);
            var results = new Sprite[THREADS][][];
            var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
            var threads = Enumerable.Range(0, THREADS).Select(t => new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    results[t] = Enumerable.Range(first, SIZES).Select(AskAll).ToArray();
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            })).ToList();
            foreach (var thread in threads) thread.Start();
            foreach (var thread in threads) thread.Join();
            Assert.Empty(failures);
            for (var t = 1; t < THREADS; t++)
            {
                for (var s = 0; s < SIZES; s++)
                {
                    for (var k = 0; k < results[0][s].Length; k++) Assert.Same(results[0][s][k], results[t][s][k]);
                }
            }
        }
    }
}
