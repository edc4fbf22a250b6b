namespace Dumbwaiter.Sdk.Consent;

/// <summary>A vendor on the consent notice.</summary>
public sealed class ConsentVendor
{
    public string id = string.Empty;
    public string name = string.Empty;
}
