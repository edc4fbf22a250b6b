/*
 * Forwards player feedback to the IFeedback last given to Install, which callers reach through
 * Current. Before any install, Current yields a shared do-nothing instance, so callers need no
 * null check.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>The installed <see cref="IFeedback"/>; until a scene installs one, nothing is shown or heard.</summary>
public static class Feedback
{
    private static readonly IFeedback Silent = new SilentFeedback();

    private static readonly ContextLocal<IFeedback> s_current = new(static () => Silent);

    public static IFeedback Current
    {
        get => s_current.Value;
        private set => s_current.Value = value;
    }

    public static void Install(IFeedback feedback) => Current = feedback;

    private sealed class SilentFeedback : IFeedback
    {
        public void Warn(string text)
        {
        }

        /// <summary>
        /// Drops the question without running yes, so an action that waits for consent does not
        /// happen here.
        /// </summary>
        public void Confirm(Action yes, string text)
        {
        }

        public void Play(string sound)
        {
        }

        public void Celebrate(Vector3 at)
        {
        }

        public void Show(GameObject screen, bool open)
        {
        }
    }
}
