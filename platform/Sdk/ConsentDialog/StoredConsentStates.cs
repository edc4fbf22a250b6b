namespace Dumbwaiter.Sdk.ConsentDialog;

/// <summary>The answers as the data folder keeps them.</summary>
public sealed class StoredConsentStates
{
    public ConsentState termsOfService;
    public Dictionary<string, ConsentState> sections = new(StringComparer.Ordinal);
}
