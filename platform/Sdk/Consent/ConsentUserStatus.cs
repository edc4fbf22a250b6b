namespace Dumbwaiter.Sdk.Consent;

/// <summary>The user's global consent per vendor; both sets are empty until the user has decided.</summary>
public sealed class ConsentUserStatus
{
    public static readonly ConsentUserStatus Undecided = new(new HashSet<string>(), new HashSet<string>());

    public ConsentUserStatus(IReadOnlySet<string> enabledVendors, IReadOnlySet<string> disabledVendors)
    {
        EnabledVendors = enabledVendors;
        DisabledVendors = disabledVendors;
    }

    public IReadOnlySet<string> EnabledVendors { get; }

    public IReadOnlySet<string> DisabledVendors { get; }
}
