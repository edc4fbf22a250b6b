using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Update;

/// <summary>A query of the update feed; yield it from a routine to wait for the answer.</summary>
public sealed class AppUpdateInfoOperation : CustomYieldInstruction
{
    private AppUpdateInfo? _result;

    public bool IsDone { get; private set; }

    public bool IsSuccessful => IsDone && Error == AppUpdateErrorCode.NoError;

    public AppUpdateErrorCode Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    public AppUpdateInfo GetResult() => _result ?? throw new InvalidOperationException("The update query has not succeeded.");

    internal void Finish(AppUpdateErrorCode error, AppUpdateInfo? result)
    {
        Error = error;
        _result = result;
        IsDone = true;
    }
}
