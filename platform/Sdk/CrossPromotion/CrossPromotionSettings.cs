namespace Dumbwaiter.Sdk.CrossPromotion;

/// <summary>
/// Whether the cross-promotion package wants the slot it is offered, and what its popup says.
/// Loaded from the resource "CrossPromotionSettings"; tests script it.
/// </summary>
public sealed class CrossPromotionSettings
{
    public const string ResourceName = "CrossPromotionSettings";

    public bool wantsToShow;
    public string title = "More from our kitchen";
    public string body = "Our next game is simmering. Stay tuned!";
}
