/*
 * Follows the review flow from request to ticket to rating sheet, with ReviewManager as the client
 * and ReviewService recording or scripting the outcome. A request finishes only when the host
 * steps, and its result is what LaunchReviewFlow needs, so the tests step between the calls. The
 * sheet is worked through UiInput taps on named buttons.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Review;

namespace Platform.Tests;

public sealed class ReviewTests
{
    [Fact]
    public void ARequestIsAnsweredOnTheNextFrameAndTheSheetTakesStarsBeforeItSends()
    {
        using var host = new HeadlessHost();
        var client = new ReviewManager();
        ReviewOperation<ReviewInfo> request = client.RequestReviewFlow();
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);

        ReviewOperation<object> launch = client.LaunchReviewFlow(request.GetResult());
        host.Step();
        // TapButton returns false because no star is chosen yet; after the star tap below, the
        // same button accepts the tap.
        Assert.False(UiInput.TapButton(ReviewSheet.SubmitButtonName));
        Assert.True(UiInput.TapButton(ReviewSheet.StarButtonPrefix + 4));
        Assert.True(UiInput.TapButton(ReviewSheet.SubmitButtonName));
        host.Step();

        Assert.True(launch.IsDone);
        Assert.Equal((1, 4), (ReviewService.SubmittedCount, ReviewService.LastSubmittedStars));
        // Once the rating is sent, the sheet must be gone from the scene.
        Assert.Null(GameObject.Find(ReviewSheet.ObjectName));

        // A ticket is good for one sheet.
        ReviewOperation<object> again = client.LaunchReviewFlow(request.GetResult());
        host.Step();
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, again.Error);
    }

    [Theory]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, true)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, true)]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow, false)]
    public void ScriptedErrorsComeBackFromTheStepTheyWereSetFor(ReviewErrorCode code, bool onRequest)
    {
        using var host = new HeadlessHost();
        var client = new ReviewManager();
        if (onRequest)
        {
            ReviewService.FailNextRequest(code);
        }
        else
        {
            ReviewService.FailNextLaunch(code);
        }

        ReviewOperation<ReviewInfo> request = client.RequestReviewFlow();
        host.Step();
        Assert.Equal(onRequest ? code : ReviewErrorCode.NoError, request.Error);
        // A failed request has no ticket to hand over, so the launch half below runs only when the
        // error was set for the launch.
        Assert.Equal(onRequest, request.GetResult() is null);
        if (!onRequest)
        {
            ReviewOperation<object> launch = client.LaunchReviewFlow(request.GetResult());
            host.Step();
            // A failed launch still completes, so a caller waiting on IsDone is not left hanging,
            // and no sheet is left behind.
            Assert.Equal((true, code), (launch.IsDone, launch.Error));
            Assert.Null(GameObject.Find(ReviewSheet.ObjectName));
        }
    }
}
