using Dumbwaiter.Engine;

namespace Morla.Consent;

/// <summary>
/// Holder of the app-tracking-transparency request. The request exists only on another mobile
/// platform; here the holder just keeps itself unique.
/// </summary>
public sealed class TransparencyManager : Component
{
    public const string ATT_authorized = "authorized";
    public const string ATT_not_authorized = "not-authorized";

    private static TransparencyManager? _instance;

    public TransparencyManagerCallback? currentTransparencyManagerCallback;

    static TransparencyManager()
    {
        EngineStatics.OnReset(() => _instance = null);
    }

    public static TransparencyManager? Instance => _instance is not null && _instance.IsAlive ? _instance : null;

    protected override void Awake()
    {
        if (Instance is not null && _instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _instance = this;
    }
}
