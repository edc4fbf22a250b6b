namespace Dumbwaiter.Sdk.Consent;

/// <summary>
/// The consent platform's own configuration (what its web console would hold): the player's
/// region, the vendors of the notice, and how it starts. Loaded from the resource
/// "ConsentPlatformSettings"; tests script it.
/// </summary>
public sealed class ConsentPlatformSettings
{
    public const string ResourceName = "ConsentPlatformSettings";

    /// <summary>The player is in a region whose law requires consent.</summary>
    public bool consentRequired = true;

    /// <summary>Seconds (real time) between Initialize and the ready or error answer.</summary>
    public float initDelaySeconds = 0.5f;

    /// <summary>Answer every Initialize with an error (a platform outage).</summary>
    public bool failInitialization;

    /// <summary>Name of the file in the data folder that keeps the user's choices.</summary>
    public string choicesFileName = "consent-choices.json";

    public List<ConsentVendor> vendors = new();
}
