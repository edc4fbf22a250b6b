namespace Dumbwaiter.Sdk.ConsentDialog;

/// <summary>
/// The consent-dialog package's configuration: whether the GDPR applies to this player (on by
/// default, so every player meets the terms step) and where the answers are kept. Loaded from
/// the resource "ConsentDialogSettings"; tests script it.
/// </summary>
public sealed class ConsentDialogSettings
{
    public const string ResourceName = "ConsentDialogSettings";

    public bool gdprApplies = true;

    /// <summary>Name of the file in the data folder that keeps the answers.</summary>
    public string statesFileName = "terms-consent.json";
}
