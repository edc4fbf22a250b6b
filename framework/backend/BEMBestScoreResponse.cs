namespace Morla.Backend;

/// <summary>The service's best-score table.</summary>
public sealed class BEMBestScoreResponse
{
    public BEMBestScore[]? result;
}
