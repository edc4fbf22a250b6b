using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Support;

/// <summary>An HTTP server on the loopback interface that records form posts and answers as the test says.</summary>
internal sealed class FormServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _closed = new();

    public FormServer()
    {
        Address = "http://127.0.0.1:" + FreePort();
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        _thread = new Thread(Loop) { IsBackground = true };
        _thread.Start();
    }

    public string Address { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = string.Empty;

    /// <summary>When set, requests are held until the server closes.</summary>
    public bool Silent { get; set; }

    public ConcurrentQueue<(string Path, string Method, Dictionary<string, string> Form)> Requests { get; } = new();

    /// <summary>The "X-Player-Token" header of every request by path, null when it had none.</summary>
    public ConcurrentQueue<(string Path, string? Token)> Tokens { get; } = new();

    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _closed.Set();
        _listener.Close();
    }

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
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string text = reader.ReadToEnd();
            var form = new Dictionary<string, string>();
            foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = pair.Split('=', 2);
                form[WebUtility.UrlDecode(parts[0])] = WebUtility.UrlDecode(parts.Length > 1 ? parts[1] : string.Empty);
            }

            Tokens.Enqueue((context.Request.Url!.AbsolutePath, context.Request.Headers["X-Player-Token"]));
            Requests.Enqueue((context.Request.Url!.AbsolutePath, context.Request.HttpMethod, form));
            if (Silent)
            {
                _closed.Wait();
                return;
            }

            context.Response.StatusCode = Status;
            byte[] bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // The test is over.
        }
    }
}
