namespace Calmora.Board.Rules.Endless;

/// <summary>
/// A seeded random source whose sequence is this file's own arithmetic (SplitMix64), so that
/// a board code names the same board on every machine and every runtime. The runtime's own
/// seeded <see cref="Random"/> makes no such promise across versions.
/// </summary>
public sealed class BoardRandom : Random
{
    private ulong state;

    public BoardRandom(ulong seed) => state = seed;

    public ulong NextUInt64()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A value in [0, 1) from the top 53 bits.</summary>
    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    protected override double Sample() => NextDouble();

    public override int Next() => (int)(NextUInt64() >> 33);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return maxValue == 0 ? 0 : (int)Below((ulong)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(minValue + (long)Below((ulong)((long)maxValue - minValue)));
    }

    public override long NextInt64() => (long)(NextUInt64() >> 1);

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)(NextUInt64() >> 56);
    }

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    /// <summary>A value in [0, bound), without the bias of a plain remainder (rejection of the short last stretch).</summary>
    private ulong Below(ulong bound)
    {
        if (bound <= 1) return 0;
        var limit = ulong.MaxValue - ulong.MaxValue % bound;
        ulong value;
        do value = NextUInt64();
        while (value >= limit);
        return value % bound;
    }

    /// <summary>Mixes a value into a seed (one SplitMix64 step), for seeds made from several parts.</summary>
    public static ulong Mix(ulong seed, ulong value) => new BoardRandom(seed ^ (value * 0xD1B54A32D192ED03UL)).NextUInt64();
}
