/*
 * Each press looks up the settings afresh, the component's own first and MorlaManager's otherwise,
 * and asks for the popup only if there is a rate section with activateCrosspromo true.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.CrossPromotion;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Engagement;

/// <summary>Opens the cross-promotion popup when pressed, if the rate settings let it.</summary>
public sealed class CrossPromoButton : Component
{
    public MorlaSettings? settings;

    public void OnPressed()
    {
        RateSettings? rate = (settings ?? MorlaManager.settings).rateSettings;
        if (rate is { activateCrosspromo: true })
        {
            CrossPromotion.ShowIfWanted(null);
        }
    }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnPressed);
}
