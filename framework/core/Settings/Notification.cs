namespace Morla.Core.Settings;

/// <summary>One come-back reminder (not the game's message popup).</summary>
public sealed class Notification
{
    /// <summary>Stable key; rescheduling the same key replaces the earlier reminder.</summary>
    public string ID = string.Empty;

    /// <summary>Empty means the app's product name.</summary>
    public string Title = string.Empty;

    public string Text = string.Empty;

    /// <summary>Delay from the app's start, in hours.</summary>
    public int Hours;
}
