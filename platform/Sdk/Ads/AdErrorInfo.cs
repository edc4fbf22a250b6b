namespace Dumbwaiter.Sdk.Ads;

/// <summary>A failed load or display: the code and a sentence for the log.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message)
{
    public override string ToString() => Code + ": " + Message;
}
