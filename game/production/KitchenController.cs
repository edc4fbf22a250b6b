using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Production;

/// <summary>
/// One kitchen floor: its cooks cook and drop the dishes' value at the collection point, where
/// the elevator picks it up.
/// </summary>
public sealed class KitchenController : Component
{
    // Set by the floor template.
    public Image RoomBG = null!;
    public Sprite[] RoomsBGs = [];
    public Text cashText = null!;
    public Text levelText = null!;
    public Text floorText = null!;
    public GameObject[] levelUp = [];
    public Prefab transporterPrefab = null!;
    public Transform kitchenGroup = null!;
    public Transform exploitedPoint = null!;
    public Transform gatheringPoint = null!;
    public BoostController boostController = null!;
    public IManagerSlot? managerController;
    public GameObject? tutorial_2;
    public GameObject? tutorial_5;

    private bool _hireHintWanted;

    /// <summary>Opens the manager screen for a floor; the manager screens attach here.</summary>
    public Action<KitchenController>? managerScreen;

    /// <summary>Opens the kitchen upgrade screen for a floor; the upgrade screens attach here.</summary>
    public Action<KitchenController>? kitchenScreen;

    public KitchenData kitchenData = null!;
    public KitchenProperties kitchenProperties;
    /// <summary>
    /// Cook's path in units, not pixels; measured once in Initialize and reused by Upgrade, so
    /// moving either point later has no effect on the figures.
    /// </summary>
    public float distance;
    public List<TransporterController> transporterController = new();
    public int RandomKitchen;

    private Action? _startWorking;
    /// <summary>
    /// Level last written to the label; -1 makes the first ShowLevel write even for level 0.
    /// </summary>
    private int _shownLevel = -1;

    public bool HasManager => managerController is { hasManager: true };

    public void Initialize()
    {
        _startWorking ??= StartWorking;
        if (managerController is not null)
        {
            managerController.managerAssign = _startWorking;
        }

        GameManager game = GameManager.Instance;
        game.onCashChange += OnCashChange;
        transporterController = new List<TransporterController>();
        distance = Vector3.Distance(gatheringPoint.Position, exploitedPoint.Position) / Constant.unitPixels;
        kitchenProperties = GameProcess.Instance.GetKitchenProperties(distance, kitchenData.floor, kitchenData.level, 1f);
        GameUtilities.String.ToText(floorText, (kitchenData.floor + 1).ToString(CultureInfo.InvariantCulture));
        GameUtilities.Currencies.ToText(cashText, kitchenData.cash);
        ShowLevel();
        boostController.Refresh();
        SetTransporter(kitchenProperties.transporter);
        tutorial_2?.SetActive(!GameManager.IsDoneTutorial(2));
        _hireHintWanted = GameManager.IsDoneTutorial(4) && !GameManager.IsDoneTutorial(5);
        ShowHireHint(game.database.cash);
        DrawBackground(game);
    }

    /// <summary>Starts every resting cook; a cook in a round is left alone.</summary>
    public void StartWorking()
    {
        foreach (TransporterController cook in transporterController)
        {
            if (cook.isIdle)
            {
                cook.StartWorking();
            }
        }

        if (!GameManager.IsDoneTutorial(2))
        {
            GameManager.TutorialDone(2);

            // Every floor shows the hint until the step is done, so every floor drops it.
            foreach (KitchenController floor in GameManager.Instance.kitchenController)
            {
                floor.tutorial_2?.SetActive(false);
            }

            // Covers this floor even when it is not in the GameManager's list.
            tutorial_2?.SetActive(false);
        }
    }

    /// <summary>Adds (cooks) or takes (the elevator) waiting cash.</summary>
    public void SetCash(double cash)
    {
        // Nothing clamps the balance here, so whoever takes cash must limit the amount, as the
        // elevator does by reading kitchenData.cash just before passing the negative sum.
        kitchenData.cash += cash;
        GameUtilities.Currencies.ToText(cashText, kitchenData.cash);
        if (!GameManager.IsDoneTutorial(3))
        {
            GameManager.Instance.elevator?.Tutorial_3();
        }
    }

    /// <summary>Recomputes the figures after the level was raised.</summary>
    public void Upgrade()
    {
        kitchenProperties = GameProcess.Instance.GetKitchenProperties(distance, kitchenData.floor, kitchenData.level, 1f);
        // Cooks are only ever added: a figure equal to or below the present count leaves the list
        // as it is.
        if (kitchenProperties.transporter > transporterController.Count)
        {
            SetTransporter(kitchenProperties.transporter);
        }

        ShowLevel();
    }

    public void ShowManagerProfile()
    {
        if (!GameManager.IsDoneTutorial(5) && GameManager.IsDoneTutorial(4))
        {
            GameManager.TutorialDone(5);
            _hireHintWanted = false;
            tutorial_5?.SetActive(false);
        }

        managerScreen?.Invoke(this);
    }

    public void ShowKitchenProperties() => kitchenScreen?.Invoke(this);

    /// <summary>Asks for the manager hint; it shows once the hire it asks for is affordable.</summary>
    public void Tutorial_5()
    {
        _hireHintWanted = true;
        ShowHireHint(GameManager.Instance.database.cash);
    }

    private void SetTransporter(int count)
    {
        // Brings the total up to count rather than adding count cooks. With 2 cooks and a count of
        // 4, i runs over 2 and 3, placing the new ones 0.4 and 0.6 units right of the gathering
        // point.
        for (int i = transporterController.Count; i < count; i++)
        {
            var cook = GameObject.Instantiate<TransporterController>(transporterPrefab, kitchenGroup);
            cook.Transform.LocalScale = Vector3.One;
            cook.Transform.Position = gatheringPoint.Position + new Vector3(0.2f * i * Constant.unitPixels, 0f, 0f);
            transporterController.Add(cook);
            cook.Initialize(this);
        }

        // New cooks would otherwise rest until the next StartWorking call; those already in a
        // round are skipped there.
        if (HasManager)
        {
            StartWorking();
        }
    }

    private void OnCashChange(double cash)
    {
        int n = GameProcess.Instance.GetMaxUpgradeLevel(cash, boostController.upgradeCostReduced, kitchenData.level, Location.Kitchen, kitchenData.floor);
        ShowLevelUp(levelUp, n);
        ShowHireHint(cash);
    }

    // "Hire a manager!" while the hire button would be grey sends the player to a purchase that cannot be made.
    private void ShowHireHint(double cash)
    {
        if (tutorial_5 is null)
        {
            return;
        }

        bool show = _hireHintWanted && cash >= GameProcess.Instance.GetManagerPrice(GameManager.Instance.Selected.kitchenRecruitment, Location.Kitchen);
        if (tutorial_5.ActiveSelf != show)
        {
            tutorial_5.SetActive(show);
        }
    }

    /// <summary>One, two or three marks for at least 1, 10 and 50 affordable levels.</summary>
    internal static void ShowLevelUp(GameObject[] marks, int affordable)
    {
        // Also used by the elevator. With 12 affordable levels marks 0 and 1 show and mark 2 stays
        // hidden; any mark past the third follows the 50-level rule.
        for (int i = 0; i < marks.Length; i++)
        {
            bool show = i switch
            {
                0 => affordable > 0,
                1 => affordable > 9,
                _ => affordable > 49,
            };
            if (marks[i].ActiveSelf != show)
            {
                marks[i].SetActive(show);
            }
        }
    }

    private void ShowLevel()
    {
        if (_shownLevel != kitchenData.level)
        {
            _shownLevel = kitchenData.level;
            GameUtilities.String.ToText(levelText, Localized.Format("location.level_button", "Level \n{0}", kitchenData.level.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Any picture but the last, and never the one the previous floor got.</summary>
    private void DrawBackground(GameManager game)
    {
        // The draw leaves out the last index, so three pictures give two candidates and one always
        // differs from the previous floor's. With two, only index 0 could be drawn and the loop
        // below would never end once the previous floor had it.
        if (RoomsBGs.Length < 3)
        {
            Debug.LogError("KitchenController: a floor needs at least three background pictures.");
            return;
        }

        do
        {
            RandomKitchen = Rng.Range(0, RoomsBGs.Length - 1);
        }
        while (RandomKitchen == game.BeforeRandomKitchen);

        RoomBG.Sprite = RoomsBGs[RandomKitchen];
        // Kept on the GameManager because the next floor to initialize compares its own draw with
        // it.
        game.BeforeRandomKitchen = RandomKitchen;
    }
}
