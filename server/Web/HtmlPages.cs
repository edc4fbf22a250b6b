namespace Dumbwaiter.Server.Web;

/// <summary>Headers of every page: no script runs on them, none may frame them.</summary>
public static class HtmlPages
{
    public static void Harden(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.XFrameOptions = "DENY";
    }
}
