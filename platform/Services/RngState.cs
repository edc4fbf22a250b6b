namespace Dumbwaiter.Services;

/// <summary>
/// One game's uniform random source; seedable so tests can replay a roll. Game rolls (manager
/// draws, chef moves) want speed and replay, not secrecy, so a plain <see cref="Random"/> serves.
/// </summary>
public sealed class RngState
{
    private Random _random = new();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [minInclusive, maxInclusive].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((float)_random.NextDouble() * (maxInclusive - minInclusive));

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
