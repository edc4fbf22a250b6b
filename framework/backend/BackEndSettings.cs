namespace Morla.Backend;

/// <summary>Where the score service lives; authored as the resource "BackEndSettings".</summary>
public sealed class BackEndSettings
{
    public const string ResourceName = "BackEndSettings";

    /// <summary>Base address without a trailing "/".</summary>
    public string serverURL = string.Empty;

    public string gameID = string.Empty;

    /// <summary>Seconds before a request that gets no answer is given up.</summary>
    public int requestTimeoutSeconds = 20;
}
