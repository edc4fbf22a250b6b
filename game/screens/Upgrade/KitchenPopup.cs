/*
 * Supplies a kitchen floor's side of the shared upgrade screen, for whichever floor was last
 * passed to Show. That floor is held in kitchenController, which nearly all the overrides read, so
 * it must be set before they run; HasTarget tells whether it is. Gains are computed for a target
 * level and compared with the floor's present properties, leaving the floor untouched until
 * UpgradeLocation is called. Close lets go of the floor again.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>The upgrade screen of a kitchen floor; one serves every floor, the one tapped is passed to <see cref="Show"/>.</summary>
public sealed class KitchenPopup : UpgradePopup<KitchenPopup>
{
    // Set in the scene.
    public Text currentTransporter = null!;
    public Text nextTransporter = null!;
    public Text currentSpeed = null!;
    public Text nextSpeed = null!;
    public Text currentWorking = null!;
    public Text nextWorking = null!;
    public Text currentCapacity = null!;
    public Text nextCapacity = null!;

    /// <summary>
    /// Null until the first Show and again after Close; the members that use it with "!" rely on
    /// HasTarget being true.
    /// </summary>
    public KitchenController? kitchenController;

    protected override Location ScreenLocation => Location.Kitchen;

    protected override string TitlePrefix => Localized.Text("upgrade.kitchen_title", "Kitchen Lv. ");

    protected override bool HasTarget => kitchenController is not null;

    protected override int Level
    {
        get => kitchenController!.kitchenData.level;
        set => kitchenController!.kitchenData.level = value;
    }

    protected override int Floor => kitchenController!.kitchenData.floor;

    protected override int Reduce => kitchenController!.boostController.upgradeCostReduced;

    /// <summary>Opens the screen for <paramref name="kitchen"/>, or refreshes it when it is open already.</summary>
    public void Show(KitchenController kitchen)
    {
        // Set before Fill, so that the screen is filled from the new floor and not from the one
        // shown before.
        kitchenController = kitchen;
        Fill();
    }

    /// <summary>Closes the screen and forgets its floor.</summary>
    public override void Close()
    {
        base.Close();
        // Cleared only after the base class has closed, so overrides it may call on the way still
        // find their floor.
        kitchenController = null;
    }

    protected override void ShowCurrent()
    {
        KitchenProperties now = kitchenController!.kitchenProperties;
        UpgradeText.Number(currentTransporter, string.Empty, now.transporter);
        UpgradeText.Speed(currentSpeed, null, now.walkingSpeed);
        UpgradeText.Cash(currentWorking, null, now.workingSpeed, "/s");
        UpgradeText.Cash(currentCapacity, null, now.transporterCapacity, null);
        // The total is for one cook, while Payback.Kitchen multiplies by the number of cooks: at 5
        // a second each, three cooks show 5 here and count as 15 in the chain.
        UpgradeText.Rate(currentTotal, null, Output(now));
    }

    protected override void ShowGain(int targetLevel)
    {
        KitchenController kitchen = kitchenController!;
        KitchenProperties now = kitchen.kitchenProperties;
        // Computed with this floor's own walking distance and floor number, so both sides of each
        // difference belong to the same kitchen.
        KitchenProperties then = GameProcess.Instance.GetKitchenProperties(kitchen.distance, kitchen.kitchenData.floor, targetLevel, 1f);
        UpgradeText.Number(nextTransporter, "+", then.transporter - now.transporter);
        UpgradeText.Speed(nextSpeed, "+", then.walkingSpeed - now.walkingSpeed);
        UpgradeText.Cash(nextWorking, "+", then.workingSpeed - now.workingSpeed, "/s");
        UpgradeText.Cash(nextCapacity, "+", then.transporterCapacity - now.transporterCapacity, null);
        UpgradeText.Rate(nextTotal, "+", Output(then) - Output(now));
    }

    /// <summary>
    /// Every gain text has to be overwritten here, or it would keep the figure of an earlier level
    /// or floor.
    /// </summary>
    protected override void ShowGainMax()
    {
        UpgradeText.Set(nextTransporter, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextSpeed, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextWorking, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextCapacity, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextTotal, Localized.Text("upgrade.max", MaxText));
    }

    protected override void UpgradeLocation() => kitchenController!.Upgrade();

    /// <summary>
    /// The chain holds the sum of all kitchens, so this floor's present share is taken out and its
    /// raised share put in. With a sum of 100 and this floor going from 30 to 45, the result is
    /// 115. The chain passed in must already count this floor at its present properties, as
    /// Payback.Now does.
    /// </summary>
    protected override Payback.Chain Raised(Payback.Chain chain, int targetLevel)
    {
        KitchenController kitchen = kitchenController!;
        KitchenProperties then = GameProcess.Instance.GetKitchenProperties(kitchen.distance, kitchen.kitchenData.floor, targetLevel, 1f);
        return chain with { Kitchens = chain.Kitchens - Payback.Kitchen(kitchen, kitchen.kitchenProperties) + Payback.Kitchen(kitchen, then) };
    }

    /// <summary>What one cook really makes a second at these figures, on this floor's walk.</summary>
    private double Output(KitchenProperties p) =>
        GameProcess.Instance.GetExactPerformance(1, kitchenController!.distance, p.walkingSpeed, p.workingSpeed, p.transporterCapacity);
}
