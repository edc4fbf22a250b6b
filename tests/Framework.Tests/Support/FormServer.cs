using System.Collections.Concurrent;
using System.Net;
using System.Text;
using TestSupport;

namespace Framework.Tests.Support;

/// <summary>An HTTP server on the loopback interface that records form posts and answers as the test says.</summary>
internal sealed class FormServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly ManualResetEventSlim _closed = new();

    public FormServer()
    {
        _server = new LoopbackHttpServer(Answer);
    }

    public string Address => _server.Address;

    public int Status { get; set; } = 200;

    public string Body { get; set; } = string.Empty;

    /// <summary>When set, requests are held until the server closes.</summary>
    public bool Silent { get; set; }

    public ConcurrentQueue<(string Path, string Method, Dictionary<string, string> Form)> Requests { get; } = new();

    /// <summary>The "X-Player-Token" header of every request by path, null when it had none.</summary>
    public ConcurrentQueue<(string Path, string? Token)> Tokens { get; } = new();

    public void Dispose()
    {
        _closed.Set();
        _server.Dispose();
    }

    private void Answer(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        Dictionary<string, string> form = LoopbackHttpServer.ReadForm(reader.ReadToEnd());
        Tokens.Enqueue((context.Request.Url!.AbsolutePath, context.Request.Headers["X-Player-Token"]));
        Requests.Enqueue((context.Request.Url!.AbsolutePath, context.Request.HttpMethod, form));
        if (Silent)
        {
            _closed.Wait();
            return;
        }

        LoopbackHttpServer.Reply(context, Status, Body);
    }
}
