/*
 * Names the banner's edge; top is zero, so an unset field means top.
 */
namespace Morla.Core.Settings;

public enum BannerPosition
{
    top = 0,
    bottom = 1,
}
