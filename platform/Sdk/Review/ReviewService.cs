using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Sdk.Review;

/// <summary>What the review stand-in will answer next, and what it was asked; tests script it.</summary>
public static class ReviewService
{
    private static readonly Queue<ReviewErrorCode> s_requestErrors = new();
    private static readonly Queue<ReviewErrorCode> s_launchErrors = new();

    static ReviewService()
    {
        EngineStatics.OnReset(() =>
        {
            s_requestErrors.Clear();
            s_launchErrors.Clear();
            RequestCount = 0;
            LaunchCount = 0;
            SubmittedCount = 0;
            LastSubmittedStars = 0;
        });
    }

    public static int RequestCount { get; internal set; }

    public static int LaunchCount { get; internal set; }

    /// <summary>Sheets sent with "Submit"; the app is never told.</summary>
    public static int SubmittedCount { get; internal set; }

    public static int LastSubmittedStars { get; internal set; }

    /// <summary>The next request answers with <paramref name="code"/>.</summary>
    public static void FailNextRequest(ReviewErrorCode code) => s_requestErrors.Enqueue(code);

    /// <summary>The next launch answers with <paramref name="code"/>.</summary>
    public static void FailNextLaunch(ReviewErrorCode code) => s_launchErrors.Enqueue(code);

    internal static ReviewErrorCode TakeRequestError() => s_requestErrors.TryDequeue(out ReviewErrorCode code) ? code : ReviewErrorCode.NoError;

    internal static ReviewErrorCode TakeLaunchError() => s_launchErrors.TryDequeue(out ReviewErrorCode code) ? code : ReviewErrorCode.NoError;
}
