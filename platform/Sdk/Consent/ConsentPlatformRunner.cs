using System.Collections;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Consent;

/// <summary>The consent platform's foothold in the frame loop: its delayed answers run here.</summary>
internal sealed class ConsentPlatformRunner : Component
{
    public void AnswerAfter(float seconds, Action answer) => StartCoroutine(AnswerRoutine(seconds, answer));

    // Real time, so a paused game does not hold the platform back.
    private static IEnumerator AnswerRoutine(float seconds, Action answer)
    {
        yield return new WaitForSecondsRealtime(seconds);
        answer();
    }
}
