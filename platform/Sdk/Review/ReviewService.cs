/*
 * Holds the scripted answers and the tallies that ReviewManager and ReviewSheet share within a
 * context. Codes queued through the FailNext methods are taken one at a time as flows are
 * requested or launched. The counters go up as those steps happen, and the submitted values change
 * only when a sheet is sent.
 */
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Sdk.Review;

/// <summary>What the review stand-in will answer next, and what it was asked; tests script it.</summary>
public static class ReviewService
{
    private static readonly ContextLocal<int> s_lastSubmittedStars = new();
    private static readonly ContextLocal<int> s_submittedCount = new();
    private static readonly ContextLocal<int> s_launchCount = new();
    private static readonly ContextLocal<int> s_requestCount = new();
    /// <summary>
    /// The queues need a factory because they are used without a null check; the counters can start
    /// from zero.
    /// </summary>
    private static readonly ContextLocal<Queue<ReviewErrorCode>> s_requestErrors = new(static () => new Queue<ReviewErrorCode>());
    private static readonly ContextLocal<Queue<ReviewErrorCode>> s_launchErrors = new(static () => new Queue<ReviewErrorCode>());

    public static int RequestCount
    {
        get => s_requestCount.Value;
        internal set => s_requestCount.Value = value;
    }

    public static int LaunchCount
    {
        get => s_launchCount.Value;
        internal set => s_launchCount.Value = value;
    }

    /// <summary>Sheets sent with "Submit"; the app is never told.</summary>
    public static int SubmittedCount
    {
        get => s_submittedCount.Value;
        internal set => s_submittedCount.Value = value;
    }

    /// <summary>
    /// From 1 to 5 after a submission, 0 before the first; closing a sheet with "Not now" leaves it
    /// alone.
    /// </summary>
    public static int LastSubmittedStars
    {
        get => s_lastSubmittedStars.Value;
        internal set => s_lastSubmittedStars.Value = value;
    }

    /// <summary>The next request answers with <paramref name="code"/>.</summary>
    public static void FailNextRequest(ReviewErrorCode code) => s_requestErrors.Value.Enqueue(code);

    /// <summary>The next launch answers with <paramref name="code"/>.</summary>
    public static void FailNextLaunch(ReviewErrorCode code) => s_launchErrors.Value.Enqueue(code);

    /// <summary>
    /// Takes the oldest code, and an empty queue means success. Queue NoError, then
    /// ErrorRequestingFlow: the first request succeeds, the second fails and the third succeeds.
    /// </summary>
    internal static ReviewErrorCode TakeRequestError() => s_requestErrors.Value.TryDequeue(out ReviewErrorCode code) ? code : ReviewErrorCode.NoError;

    /// <summary>
    /// ReviewManager calls this before it checks the ticket, so a launch with a missing or used
    /// ticket still uses up a queued code.
    /// </summary>
    internal static ReviewErrorCode TakeLaunchError() => s_launchErrors.Value.TryDequeue(out ReviewErrorCode code) ? code : ReviewErrorCode.NoError;
}
