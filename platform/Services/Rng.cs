namespace Dumbwaiter.Services;

/// <summary>
/// The engine's uniform random source; seedable so tests can replay a roll. Game rolls (manager
/// draws, chef moves) want speed and replay, not secrecy, so a plain <see cref="Random"/> serves.
/// </summary>
public static class Rng
{
    private static Random s_random = new();

    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((float)s_random.NextDouble() * (maxInclusive - minInclusive));

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();
}
