/*
 * Numbers the analytics back ends explicitly, so reordering the members leaves their values
 * unchanged.
 */
namespace Morla.Core.Settings;

public enum AnalyticsProviders
{
    Facebook = 0,
    Firebase = 1,
    Kochava = 2,
    Singular = 3,
    Tenjin = 4,
    Ironsource = 5,
}
