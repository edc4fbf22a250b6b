using System.Net;
using System.Text;

namespace TestSupport;

/// <summary>
/// An HTTP listener on a free loopback port that hands every request to the test's answer on a
/// pool thread; a request cut off by the end of the test is dropped quietly.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Action<HttpListenerContext> _answer;

    public LoopbackHttpServer(Action<HttpListenerContext> answer)
    {
        _answer = answer;
        Address = "http://127.0.0.1:" + Loopback.FreePort();
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        new Thread(Loop) { IsBackground = true }.Start();
    }

    public string Address { get; }

    /// <summary>The fields of a form body (<c>a=1&amp;b=2</c>), decoded.</summary>
    public static Dictionary<string, string> ReadForm(string body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2);
            form[WebUtility.UrlDecode(parts[0])] = WebUtility.UrlDecode(parts.Length > 1 ? parts[1] : string.Empty);
        }

        return form;
    }

    /// <summary>Writes <paramref name="body"/> as the answer with <paramref name="status"/> and ends it.</summary>
    public static void Reply(HttpListenerContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    public void Dispose() => _listener.Close();

    private void Loop()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            ThreadPool.QueueUserWorkItem(_ => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        try
        {
            _answer(context);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // The test is over.
        }
    }
}
