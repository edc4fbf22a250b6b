namespace Morla.BackEnd;

/// <summary>The service's list of the player's scores.</summary>
public sealed class BEMScoresResponse
{
    public BEMScore[]? result;
}
