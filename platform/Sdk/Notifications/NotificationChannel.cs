namespace Dumbwaiter.Sdk.Notifications;

/// <summary>A notification channel as the app registers it.</summary>
public sealed class NotificationChannel
{
    public string Id = string.Empty;
    public string Name = string.Empty;
    public string Description = string.Empty;

    /// <summary>None 0, low 2, default 3, high 4.</summary>
    public int Importance = 3;

    public bool CanShowBadge;
    public bool EnableLights;
    public bool EnableVibration;
    public bool CanBypassDnd;
    public int LockScreenVisibility;
}
