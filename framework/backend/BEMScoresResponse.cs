namespace Morla.Backend;

/// <summary>The service's list of the player's scores.</summary>
public sealed class BEMScoresResponse
{
    public BEMScore[]? result;
}
