namespace Dumbwaiter.Sdk.ConsentDialog;

/// <summary>A stored consent answer, per section and for the terms of service.</summary>
public enum ConsentState
{
    Unknown = 0,
    No = 1,
    Yes = 2,
}
