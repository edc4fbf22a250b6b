
namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>
/// Diamonds spent after a yes: a player short of them is warned instead of asked, and the price
/// is taken on yes only while the diamonds are still there.
/// </summary>
public static class DiamondSpend
{
    public const string NotEnoughDiamond = "Not Enough Diamond";

    /// <summary>Whether the player holds <paramref name="price"/> diamonds; warns when not.</summary>
    public static bool Affordable(int price)
    {
        if (GameManager.Instance.database.diamond >= price)
        {
            return true;
        }

        Feedback.Current.Warn(Localized.Text("warning.not_enough_diamond", NotEnoughDiamond));
        return false;
    }

    /// <summary>
    /// Asks <paramref name="question"/>; on yes takes the price and runs <paramref name="paid"/>,
    /// unless <paramref name="stillWanted"/> says the thing went away while the question was open.
    /// </summary>
    public static void Confirm(int price, string question, Action paid, Func<bool>? stillWanted = null)
    {
        if (!Affordable(price))
        {
            return;
        }

        Feedback.Current.Confirm(
            () =>
            {
                if ((stillWanted is not null && !stillWanted()) || !Affordable(price))
                {
                    return;
                }

                GameManager.Instance.SetDiamond(-price);
                paid();
            },
            question);
    }
}
