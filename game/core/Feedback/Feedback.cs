using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>The installed <see cref="IFeedback"/>; until a scene installs one, nothing is shown or heard.</summary>
public static class Feedback
{
    private static readonly IFeedback Silent = new SilentFeedback();

    static Feedback() => EngineStatics.OnReset(() => Current = Silent);

    public static IFeedback Current { get; private set; } = Silent;

    public static void Install(IFeedback feedback) => Current = feedback;

    private sealed class SilentFeedback : IFeedback
    {
        public void Warn(string text)
        {
        }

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
