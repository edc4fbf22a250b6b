using Dumbwaiter.Engine;
using Morla.Core;

namespace Morla.Consent;

/// <summary>
/// Holder of the app-tracking-transparency request. The request exists only on another mobile
/// platform; here the holder just keeps itself unique.
/// </summary>
public sealed class TransparencyManager : KeepFirstSingleton<TransparencyManager>
{
    public const string ATT_authorized = "authorized";
    public const string ATT_not_authorized = "not-authorized";

    public TransparencyManagerCallback? currentTransparencyManagerCallback;
}
