using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Update;

/// <summary>A running immediate update; yield it to wait until the flow has ended.</summary>
public sealed class AppUpdateRequest : CustomYieldInstruction
{
    public bool IsDone { get; private set; }

    /// <summary>The request's current error code: NoError while it runs and when it ended well.</summary>
    public AppUpdateErrorCode Error { get; private set; }

    public override bool KeepWaiting => !IsDone && Error == AppUpdateErrorCode.NoError;

    internal void Succeed() => IsDone = true;

    internal void Fail(AppUpdateErrorCode error) => Error = error;
}
