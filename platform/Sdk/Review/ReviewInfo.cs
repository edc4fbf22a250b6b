namespace Dumbwaiter.Sdk.Review;

/// <summary>The ticket a granted review request hands out; launching the flow takes it.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo()
    {
    }

    internal bool Used { get; set; }
}
