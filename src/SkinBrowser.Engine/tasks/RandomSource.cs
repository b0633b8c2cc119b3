namespace SkinBrowser.Platform;

/// <summary>Uniform random integers; a seed makes the sequence repeatable for tests.</summary>
public sealed class RandomSource(int? seed = null)
{
    private readonly Random _random = seed is { } value ? new Random(value) : new Random();

    /// <summary>A uniform integer with <paramref name="minInclusive"/> &lt;= r &lt; <paramref name="maxExclusive"/>;
    /// <paramref name="minInclusive"/> itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
