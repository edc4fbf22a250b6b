namespace Morla.Backend;

/// <summary>One entry of the service's best-score table.</summary>
public sealed class BEMBestScore
{
    public string? p;
    public string? f;
    public string? n;
    public int s;

    public int Score => s;
}
