/*
 * Carries the events of one ad format from the network to its listeners. AdNetwork holds one
 * instance per format and calls the internal Raise methods, so other assemblies can subscribe but
 * cannot raise. Handlers run synchronously on the raiser's stack, and a raise without listeners
 * does nothing.
 */
namespace Dumbwaiter.Sdk.Ads;

/// <summary>
/// The events of one ad format. The ad unit id comes first in every event, because one
/// listener serves every ad unit of its format.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdErrorInfo>? LoadFailed;

    /// <summary>
    /// When no ad was loaded, the AdInfo is a placeholder with zero revenue, not null.
    /// </summary>
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdReward, AdInfo>? RewardReceived;

    /// <summary>
    /// For full-screen ads this follows Displayed in the same turn; a banner raises it once per
    /// showing.
    /// </summary>
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);

    internal void RaiseLoadFailed(string adUnitId, AdErrorInfo error) => LoadFailed?.Invoke(adUnitId, error);

    internal void RaiseDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);

    internal void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);

    internal void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);

    internal void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);

    internal void RaiseRewardReceived(string adUnitId, AdReward reward, AdInfo info) => RewardReceived?.Invoke(adUnitId, reward, info);

    internal void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
}
