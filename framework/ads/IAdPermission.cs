namespace Morla.Ads;

/// <summary>A caller's own gate for an interstitial in a zone.</summary>
public interface IAdPermission
{
    bool CanShow(string zone);
}
