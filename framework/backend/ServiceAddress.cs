using System.Net;

namespace Morla.Backend;

/// <summary>
/// Checks the service's base address: https anywhere, plain http only to this machine (a local
/// run), nothing else; no user name, query or fragment, so a secret never rides in the address.
/// </summary>
public static class ServiceAddress
{
    /// <summary>The address without a trailing "/", or false when it is not one the game may talk to.</summary>
    public static bool TryNormalize(string? text, out string address)
    {
        address = string.Empty;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        bool allowed = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));
        if (!allowed || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.Host.Length == 0)
        {
            return false;
        }

        address = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));
}
