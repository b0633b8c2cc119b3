namespace SkinServer.Generation;

/// <summary>
/// SplitMix64: a seeded generator of our own, so that a seed gives the same content on every runtime version.
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public Rng(int seed, string purpose)
        : this(Mix((ulong)(uint)seed, purpose))
    {
    }

    public ulong NextUInt64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 to <paramref name="count"/> − 1.</summary>
    public int Next(int count) => (int)(NextUInt64() % (ulong)count);

    /// <summary><paramref name="low"/> to <paramref name="high"/>, both included.</summary>
    public int Between(int low, int high) => low + Next(high - low + 1);

    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double probability) => NextDouble() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public Rng Fork(string purpose) => new(Mix(NextUInt64(), purpose));

    private static ulong Mix(ulong seed, string purpose)
    {
        // FNV-1a over the purpose keeps separate streams (skins, players, banners) independent of each other.
        var hash = 14695981039346656037UL;
        foreach (var c in purpose)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return seed ^ hash;
    }
}
