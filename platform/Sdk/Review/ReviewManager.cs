using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Review;

/// <summary>
/// Our stand-in for the platform's in-app review client: a request is answered on the next
/// frame, a launch shows <see cref="ReviewSheet"/> and finishes when the player leaves it.
/// What the player chose there is never told to the app.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>Flows this client asked for.</summary>
    public int Requested { get; private set; }

    /// <summary>Flows this client launched.</summary>
    public int Launched { get; private set; }

    /// <summary>Asks for a review flow; its result is the ticket to launch it.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        ReviewService.RequestCount++;
        Requested++;
        int answerFrame = Time.FrameCount + 1;
        ReviewErrorCode error = ReviewService.TakeRequestError();
        var operation = new ReviewOperation<ReviewInfo>(() => Time.FrameCount >= answerFrame) { Error = error };
        if (error == ReviewErrorCode.NoError)
        {
            operation.Result = new ReviewInfo();
        }

        return operation;
    }

    /// <summary>Shows the review sheet; finishes when the sheet closes, or at once on an error.</summary>
    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo? info)
    {
        ReviewService.LaunchCount++;
        Launched++;
        ReviewErrorCode error = ReviewService.TakeLaunchError();
        if (error == ReviewErrorCode.NoError && (info is null || info.Used))
        {
            error = ReviewErrorCode.ErrorLaunchingFlow;
        }

        if (error != ReviewErrorCode.NoError)
        {
            int answerFrame = Time.FrameCount + 1;
            return new ReviewOperation<object>(() => Time.FrameCount >= answerFrame) { Error = error };
        }

        info!.Used = true;
        ReviewSheet sheet = ReviewSheet.Show();
        return new ReviewOperation<object>(() => !sheet.IsOpen);
    }
}
