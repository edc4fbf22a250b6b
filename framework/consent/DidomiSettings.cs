namespace Morla.Consent;

/// <summary>The app's keys on the consent platform.</summary>
public sealed class DidomiSettings
{
    /// <summary>Public API key, 8-4-4-4-12 hexadecimal digits with dashes.</summary>
    public string APIkey = "4f7c2a91-3b6e-4d08-a5c1-9e2f60d8b734";

    /// <summary>Notice identifier, eight letters and digits.</summary>
    public string noticeId = "Dw8Hk3Qp";
}
