/*
 * Names two banner placements; an uninitialised value of this type is top.
 */
namespace Morla;

public enum BannerPosition
{
    top = 0,
    bottom = 1,
}
