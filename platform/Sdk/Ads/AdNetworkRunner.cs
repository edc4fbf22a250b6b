using System.Collections;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>The ad network's foothold in the frame loop: its delayed answers run here.</summary>
internal sealed class AdNetworkRunner : Component
{
    public void After(float seconds, Action answer) => StartCoroutine(AnswerRoutine(seconds, answer));

    // Real time: a full-screen ad pauses the game clock, and the network must keep answering.
    private static IEnumerator AnswerRoutine(float seconds, Action answer)
    {
        yield return new WaitForSecondsRealtime(seconds);
        answer();
    }
}
