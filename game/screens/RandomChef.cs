using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens;

/// <summary>A chef who keeps busy: every few seconds another cooking animation, never the same twice in a row.</summary>
public sealed class RandomChef : Component
{
    public int lastIndex;
    public Figure animator = null!;
    public WaitForSeconds waitForSeconds = null!;
    public int changeTime = 4;
    public string[] animations = ["Making_01", "Making_02", "Making_03", "Making_04"];

    public void SetSpeed(int value) => animator.TimeScale = value;

    protected override void Start()
    {
        animator = GetComponentInChildren<Figure>(includeInactive: true)!;
        waitForSeconds = new WaitForSeconds(changeTime);
        StartCoroutine(Change());
    }

    private IEnumerator Change()
    {
        if (animations.Length < 2)
        {
            // There is no other animation to change to: keep the one there is.
            if (animations.Length == 1)
            {
                animator.Play(animations[0], loop: true);
            }

            yield break;
        }

        while (true)
        {
            int index;
            do
            {
                index = Rng.Range(0, animations.Length);
            }
            while (index == lastIndex);

            lastIndex = index;
            animator.Play(animations[index], loop: true);
            yield return waitForSeconds;
        }
    }
}
