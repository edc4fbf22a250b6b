namespace Dumbwaiter.Engine.UI;

/// <summary>
/// The one table of canvas sorting orders, lowest drawn first: whatever belongs to a layer sorts
/// by it, so coins fly under dialogs and warnings stand over the buttons of the HUD.
/// </summary>
public static class CanvasLayers
{
    /// <summary>The building and its floors.</summary>
    public const int Building = 0;

    /// <summary>Buttons and bars that stay over the building.</summary>
    public const int Hud = 5;

    /// <summary>Flying coins and cash labels.</summary>
    public const int Effects = 8;

    /// <summary>The game's screens.</summary>
    public const int Dialogs = 10;

    /// <summary>Warnings, confirmations and the ad warning.</summary>
    public const int Messages = 30;

    /// <summary>The framework's own dialogs (rate prompts, toasts, update, terms).</summary>
    public const int FrameworkDialogs = 100;

    /// <summary>Ads and the SDKs' own sheets, over everything of ours.</summary>
    public const int Ads = 30000;
}
