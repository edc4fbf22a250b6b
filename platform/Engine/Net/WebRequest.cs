using System.Net.Http;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Engine.Net;

public enum WebRequestResult
{
    /// <summary>
    /// The zero value, so Result reads as this until an answer is published, even before sending.
    /// </summary>
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
}

/// <summary>
/// A GET, an HTML-form POST or a text PUT over one shared <see cref="HttpClient"/>. The answer is
/// handed to the main thread; a routine waits for it by yielding <see cref="SendWebRequest"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The client's own limit is off because each request carries a token with its own timeout.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly HttpMethod _method;
    private readonly IReadOnlyList<KeyValuePair<string, string>>? _form;
    private readonly string? _body;
    private List<KeyValuePair<string, string>>? _headers;
    private CancellationTokenSource? _cancel;

    private WebRequest(string url, HttpMethod method, IReadOnlyList<KeyValuePair<string, string>>? form, string? body = null)
    {
        Url = url;
        _method = method;
        _form = form;
        _body = body;
    }

    public string Url { get; }

    /// <summary>False for a request that carries a secret: a redirect is then answered as it stands, never followed to another address.</summary>
    public bool FollowRedirects { get; set; } = true;

    /// <summary>Seconds before the request is given up; 0 means the default of 30.</summary>
    public int TimeoutSeconds { get; set; }

    public bool IsDone { get; private set; }

    public long ResponseCode { get; private set; }

    public string Text { get; private set; } = string.Empty;

    public string? Error { get; private set; }

    public WebRequestResult Result { get; private set; }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    /// <summary>An application/x-www-form-urlencoded POST, fields encoded as a browser encodes them.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, HttpMethod.Post, form.ToArray());

    /// <summary>A PUT of <paramref name="body"/> as UTF-8 plain text.</summary>
    public static WebRequest Put(string url, string body) => new(url, HttpMethod.Put, null, body);

    /// <summary>Adds a header to the request; call it before <see cref="SendWebRequest"/>.</summary>
    public void SetRequestHeader(string name, string value) => (_headers ??= new List<KeyValuePair<string, string>>(1)).Add(new KeyValuePair<string, string>(name, value));

    /// <summary>Starts the request without blocking the frame.</summary>
    public WebRequestOperation SendWebRequest()
    {
        var operation = new WebRequestOperation(this);
        // Zero or a negative number gives 30 seconds. The one token covers both the headers and
        // the body.
        _cancel = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds > 0 ? TimeoutSeconds : 30));
        _ = RunAsync(_cancel.Token);
        return operation;
    }

    /// <summary>
    /// Does nothing before sending. A cancelled request ends like a timeout, as ConnectionError
    /// with "Request timeout".
    /// </summary>
    public void Abort() => _cancel?.Cancel();

    public void Dispose() => _cancel?.Dispose();

    private async Task RunAsync(CancellationToken token)
    {
        // The answer goes back to the game that asked, whichever thread the response comes on.
        MainThreadQueue mainThread = EngineContext.Current.MainThread;
        long code = 0;
        string text = string.Empty;
        string? error = null;
        WebRequestResult result;
        try
        {
            using var message = new HttpRequestMessage(_method, Url);
            if (_form is not null)
            {
                message.Content = new FormUrlEncodedContent(_form);
            }
            else if (_body is not null)
            {
                message.Content = new StringContent(_body, System.Text.Encoding.UTF8, "text/plain");
            }

            if (_headers is not null)
            {
                foreach ((string name, string value) in _headers)
                {
                    message.Headers.TryAddWithoutValidation(name, value);
                }
            }

            HttpClient client = FollowRedirects ? s_client : Direct.Client;
            using HttpResponseMessage response = await client.SendAsync(message, token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                result = WebRequestResult.Success;
            }
            else
            {
                result = WebRequestResult.ProtocolError;
                error = "HTTP/1.1 " + code + " " + response.ReasonPhrase;
            }
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = "Request timeout";
        }
        catch (Exception e)
        {
            // Any other failure (a scheme the client does not speak, a bad address, a broken
            // answer) still completes the request: a caller waiting on it must hear why.
            result = WebRequestResult.ConnectionError;
            error = e.Message;
        }

        mainThread.Post(() =>
        {
            ResponseCode = code;
            Text = text;
            Error = error;
            Result = result;
            IsDone = true;
        });
    }
}

/// <summary>The client that follows no redirect, made on its first use.</summary>
file static class Direct
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}

/// <summary>Yield this from a routine to wait for the answer.</summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    /// <summary>
    /// Turns false only after a pump has run the posted callback, so a wait needs frames to keep
    /// stepping.
    /// </summary>
    public override bool KeepWaiting => !Request.IsDone;
}
