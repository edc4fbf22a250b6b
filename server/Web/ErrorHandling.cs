/*
 * Wraps the rest of the request pipeline and answers the failures it knows as plain text.
 * InvokeAsync runs the next step and sorts what it throws: refusals and malformed requests keep
 * their own status, database trouble becomes a 503. WriteAsync sends each of these replies, while
 * other exceptions pass through to the caller.
 */
using System.Data.Common;
using System.Net.Sockets;

namespace Dumbwaiter.Server.Web;

/// <summary>
/// Turns refusals into their status and reason, and a database that cannot be reached into a 503
/// with one log line: the service never falls over because its database did.
/// </summary>
public sealed partial class ErrorHandling(RequestDelegate next, ILogger<ErrorHandling> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (RefusedException refused)
        {
            await WriteAsync(context, refused.Status, refused.Message).ConfigureAwait(false);
        }
        catch (BadHttpRequestException bad)
        {
            string reason = bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the request body is larger than 64 KB" : "malformed request";
            await WriteAsync(context, bad.StatusCode, reason).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or TimeoutException or SocketException || e.InnerException is DbException or TimeoutException or SocketException)
        {
            // The filter also looks one level into InnerException, where a driver may put a socket
            // error or timeout. The detail goes to the log and the client gets a fixed text.
            DatabaseUnavailable(log, e.Message);
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "the service is unavailable, try again later").ConfigureAwait(false);
        }
    }

    private static async Task WriteAsync(HttpContext context, int status, string reason)
    {
        // Once the headers are sent the status cannot change and Clear would throw, so the reply
        // stays as it is.
        if (context.Response.HasStarted)
        {
            return;
        }

        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(reason).ConfigureAwait(false);
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "Database unavailable: {Reason}")]
    private static partial void DatabaseUnavailable(ILogger logger, string reason);
}
