namespace Dumbwaiter.Server.Web;

/// <summary>A request the service turns down: its status and one short reason, sent as plain text.</summary>
public sealed class RefusedException(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static RefusedException BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
