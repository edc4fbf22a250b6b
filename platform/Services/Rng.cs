using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Services;

/// <summary>
/// The engine's uniform random source (the current game's <see cref="RngState"/>); seedable so
/// tests can replay a roll.
/// </summary>
public static class Rng
{
    public static void Seed(int seed) => EngineContext.Current.Rng.Seed(seed);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => EngineContext.Current.Rng.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => EngineContext.Current.Rng.Range(minInclusive, maxInclusive);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => EngineContext.Current.Rng.Value;
}
