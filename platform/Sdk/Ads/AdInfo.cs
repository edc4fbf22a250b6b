using System.Globalization;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>
/// One served ad: the ad unit it was served for, who served it, where it was shown and what it
/// earned. <see cref="Revenue"/> is in US dollars.
/// </summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    double Revenue,
    string RevenuePrecision)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"[AdInfo adUnitIdentifier: {AdUnitIdentifier}, adFormat: {AdFormat}, networkName: {NetworkName}, networkPlacement: {NetworkPlacement}, placement: {Placement}, revenue: {Revenue:R}, revenuePrecision: {RevenuePrecision}]");
}
