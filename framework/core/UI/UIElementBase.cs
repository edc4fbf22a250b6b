/*
 * Gives screen components a cached opacity group and three attention effects. Each effect method
 * stops its own earlier routine and starts a new one, which plays a chain of UIAnimation tweens
 * and waits in real seconds for each leg, matching the tweens' unscaled time. Shake, pulse and
 * twist change different properties, so they can overlap.
 */
using System.Collections;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Morla.Core.UI;

/// <summary>Base of screen components, with ready-made shake, pulse and twist effects built from tweens.</summary>
public abstract class UIElementBase : Component
{
    public Coroutine? shakeRoutine;
    public Coroutine? pulseRoutine;
    public Coroutine? twistRoutine;
    public CanvasGroup? canvasGroup;

    /// <summary>The element's rectangle, none when it has none.</summary>
    public RectTransform? RectT => RectTransform;

    /// <summary>The element's opacity group, added when missing.</summary>
    public CanvasGroup CG
    {
        get
        {
            // The group can be destroyed while cached, for instance by a tween that had added it,
            // so a dead one is replaced.
            if (canvasGroup is null || !canvasGroup.IsAlive)
            {
                canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            }

            return canvasGroup;
        }
    }

    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        // Stops only the routine; a leg already playing runs on until the new routine reuses its
        // tween.
        StopCoroutine(shakeRoutine);
        shakeRoutine = StartCoroutine(ShakeRoutine(origX, shakeAmount, shakeForce, shakeAnimDuration));
    }

    public void Pulse(float origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopCoroutine(pulseRoutine);
        pulseRoutine = StartCoroutine(PulseRoutine(origScale, pulseAmount, pulseForce, pulseAnimDuration));
    }

    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopCoroutine(twistRoutine);
        twistRoutine = StartCoroutine(TwistRoutine(twistAmount, twistForce, twistAnimDuration));
    }

    private IEnumerator ShakeRoutine(float origX, int amount, float force, float duration)
    {
        RectTransform? rect = RectT;
        if (rect is null)
        {
            yield break;
        }

        var wait = new WaitForSecondsRealtime(duration);
        for (int i = 0; i < amount; i++)
        {
            // Each leg starts from the present position. With origX 100, force 10 and amount 3 the
            // targets are 90, 110, 90 and finally 100.
            UIAnimation.PositionX(rect, i % 2 == 0 ? origX - force : origX + force, duration).Play();
            yield return wait;
        }

        UIAnimation.PositionX(rect, origX, duration).Play();
    }

    private IEnumerator PulseRoutine(float origScale, int amount, float force, float duration)
    {
        RectTransform? rect = RectT;
        if (rect is null)
        {
            yield break;
        }

        // Each pulse is a grow and a shrink of half the duration. Force is a factor: scale 1 with
        // force 1.2 goes to 1.2 and back. An amount of zero does nothing.
        float half = duration / 2f;
        var wait = new WaitForSecondsRealtime(half);
        for (int i = 0; i < amount; i++)
        {
            UIAnimation.ScaleX(rect, origScale * force, half).Play();
            UIAnimation.ScaleY(rect, origScale * force, half).Play();
            yield return wait;
            UIAnimation.ScaleX(rect, origScale, half).Play();
            UIAnimation.ScaleY(rect, origScale, half).Play();
            yield return wait;
        }
    }

    private IEnumerator TwistRoutine(int amount, float force, float duration)
    {
        RectTransform? rect = RectT;
        if (rect is null)
        {
            yield break;
        }

        var wait = new WaitForSecondsRealtime(duration);
        UIAnimation.RotationZ(rect, 0f, -force, duration).Play();
        yield return wait;
        // The end of the last leg is kept because every leg states its start. Force 15 and amount
        // 2 give 0 to -15, 15, -15 and back to 0, so there are two legs more than the amount.
        float last = -force;
        for (int i = 0; i < amount; i++)
        {
            float next = i % 2 == 0 ? force : -force;
            UIAnimation.RotationZ(rect, last, next, duration).Play();
            last = next;
            yield return wait;
        }

        UIAnimation.RotationZ(rect, last, 0f, duration).Play();
    }
}
