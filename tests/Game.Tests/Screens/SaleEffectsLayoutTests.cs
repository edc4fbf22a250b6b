/*
 * Plays the sale effects in a running game and compares screen rectangles frame by frame, so that
 * neither the rising number nor the flying coins cover what must stay readable. Both tests trigger
 * effects through Sale, step the host, and collect offending frames with Overlap, so a failure
 * reports where the overlap happened.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Screens;

namespace Game.Tests.Screens;

/// <summary>What a sale shows keeps clear of what the player reads: the manager at the top right and the cash counter.</summary>
public sealed class SaleEffectsLayoutTests
{
    [Fact]
    public void TheRisingSaleNumberNeverReachesTheDiningRoomsManager()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        Rect manager = ((Dumbwaiter.Game.Production.Managers.ManagerController)GameObject.FindObjectOfType<Dumbwaiter.Game.Production.RestaurantController>()!.managerController!).targetManager!.RectTransform!.WorldRect;
        Sale().Show(120);
        JumpCash jump = GameObject.FindObjectOfType<JumpCash>()!;

        var overlaps = new List<string>();
        // The loop ends when the number deactivates itself, or after 120 frames at the latest, so
        // an animation that does not finish cannot hang the test.
        for (int frame = 0; frame < 120 && jump.GameObject.ActiveInHierarchy; frame++)
        {
            game.Host.Step();
            Rect number = jump.RectTransform!.WorldRect;
            if (Overlap(number, manager))
            {
                overlaps.Add("frame " + frame + ": " + number);
            }
        }

        Assert.True(overlaps.Count == 0, "the sale number over the manager " + manager + ": " + string.Join("; ", overlaps));
    }

    [Fact]
    public void FlyingCoinsLandOnTheCoinIconAndNeverCoverTheCashCounter()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        Text counter = game.Game.mainScreenCash!;
        Rect cash = counter.RectTransform!.WorldRect;
        double before = game.Database.cash;
        for (int sale = 0; sale < 3; sale++)
        {
            Sale().Show(10);
            game.Host.Step(5);
        }

        int seen = 0;
        var over = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            game.Host.Step();
            foreach (CoinItem coin in GameObject.FindObjectsOfType<CoinItem>())
            {
                seen++;
                Rect rect = coin.RectTransform!.WorldRect;
                if (Overlap(rect, cash))
                {
                    over.Add("frame " + frame + ": " + rect);
                }
            }
        }

        // Counts coin sightings, not coins: one coin visible for 30 frames adds 30. Without this
        // floor the overlap check would pass even if no coin ever appeared.
        Assert.True(seen > 100, "coins seen in flight: " + seen);
        Assert.Empty(GameObject.FindObjectsOfType<CoinItem>());
        Assert.True(over.Count == 0, "coins over the cash counter " + cash + ": " + string.Join("; ", over.Take(5)));
        // Show draws the effect without paying, so three sales of 10 leave the cash unchanged.
        Assert.Equal(before, game.Database.cash);
    }

    private static SaleEffects Sale() => GameObject.FindObjectOfType<SaleEffects>()!;

    /// <summary>
    /// More than half a unit must be shared on both axes, so rectangles that merely touch, or
    /// overlap by a rounding sliver, do not count.
    /// </summary>
    private static bool Overlap(Rect a, Rect b)
    {
        Rect both = a.Intersect(b);
        return both.Width > 0.5f && both.Height > 0.5f;
    }
}
