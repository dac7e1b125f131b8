namespace Glorantis.Backend.Functions;

/// <summary>
/// The backend's only source of game randomness. Seeded, it repeats the same draws for the same
/// sequence of calls, which is what lets tests pin questions, cards and prizes.
/// </summary>
public interface IRandomSource
{
    int Next(int maxExclusive);
    int Next(int minInclusive, int maxExclusive);
    long NextInt64(long minInclusive, long maxExclusive);
    double NextDouble();
    T Pick<T>(IReadOnlyList<T> items);
    void Shuffle<T>(IList<T> items);

    /// <summary>A private generator drawn from this one, for a handler that makes many draws.</summary>
    Random Fork();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    void Reseed(int seed);
}

public sealed class RandomSource : IRandomSource
{
    private readonly Lock _gate = new();
    private Random _random;

    public RandomSource(int? seed) => _random = seed is { } s ? new Random(s) : new Random();

    public int Next(int maxExclusive) { lock (_gate) return _random.Next(maxExclusive); }

    public int Next(int minInclusive, int maxExclusive) { lock (_gate) return _random.Next(minInclusive, maxExclusive); }

    public long NextInt64(long minInclusive, long maxExclusive) { lock (_gate) return _random.NextInt64(minInclusive, maxExclusive); }

    public double NextDouble() { lock (_gate) return _random.NextDouble(); }

    public T Pick<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("Nothing to pick from.", nameof(items));
        return items[Next(items.Count)];
    }

    public void Shuffle<T>(IList<T> items)
    {
        lock (_gate)
        {
            for (var i = items.Count - 1; i > 0; i--)
            {
                var j = _random.Next(i + 1);
                (items[i], items[j]) = (items[j], items[i]);
            }
        }
    }

    public Random Fork() { lock (_gate) return new Random(_random.Next()); }

    public void Reseed(int seed) { lock (_gate) _random = new Random(seed); }
}
