/*
 * Serves HTTP on a free loopback port for update tests, with the reply supplied as a delegate. The
 * factory methods Answering, Redirecting and Stalling build that delegate; the constructor starts
 * the listener and then ServeAsync, which accepts requests in a loop and hands each to the
 * delegate on its own task. Disposing closes the listener, which ends the loop.
 */
using System.Net;
using System.Text;
using TestSupport;

namespace Framework.Tests.Support;

/// <summary>A local update feed on 127.0.0.1 that answers every request the way the test says.</summary>
internal sealed class FeedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _answer;
    private readonly Task _loop;

    private FeedServer(int port, Func<HttpListenerContext, Task> answer)
    {
        Url = "http://127.0.0.1:" + port + "/latest.json";
        _answer = answer;
        // The prefix covers the whole port, so paths other than the one in Url are answered and
        // counted as well.
        _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _listener.Start();
        // The loop starts after the listener because ServeAsync tests IsListening first and would
        // otherwise return at once.
        _loop = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public int Requests { get; private set; }

    public static FeedServer Answering(int status, string body, string contentType = "application/json") =>
        new(Loopback.FreePort(), async context =>
        {
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });

    /// <summary>Sends every request on to <paramref name="location"/>, which must not be followed.</summary>
    public static FeedServer Redirecting(string location) =>
        new(Loopback.FreePort(), context =>
        {
            context.Response.StatusCode = 302;
            context.Response.RedirectLocation = location;
            context.Response.Close();
            return Task.CompletedTask;
        });

    /// <summary>Holds every request open for <paramref name="seconds"/> before answering.</summary>
    public static FeedServer Stalling(double seconds) =>
        new(Loopback.FreePort(), async context =>
        {
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            context.Response.StatusCode = 200;
            context.Response.Close();
        });

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, so ServeAsync returns and the wait
        // below ends. Answers still running in their own tasks are not waited for.
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending request.
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Counted on acceptance, before the answer runs, so stalled or abandoned requests are
            // included.
            Requests++;
            // Not awaited, so that a stalled answer does not keep the loop from accepting the next
            // request.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _answer(context);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // The client gave up first.
                }
            });
        }
    }
}
