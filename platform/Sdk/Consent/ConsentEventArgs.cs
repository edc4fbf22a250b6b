namespace Dumbwaiter.Sdk.Consent;

/// <summary>One consent-platform event; <see cref="VendorId"/> is set for the vendor events.</summary>
public sealed class ConsentEventArgs : EventArgs
{
    public ConsentEventArgs(ConsentEventType type, string? vendorId = null)
    {
        Type = type;
        VendorId = vendorId;
    }

    public ConsentEventType Type { get; }

    public string? VendorId { get; }

    /// <summary>The event's type name, e.g. "ConsentChanged".</summary>
    public string TypeName => Type.ToString();
}
