/*
 * Build lays out a small toggle, a column of buttons and a log panel, and wires the buttons to the
 * methods of the component it puts on the root. The request buttons go through the prompts' normal
 * static entry points, so the showing rules still decide and a press may open nothing. Requests
 * and bonus messages are written to the console and to the on-screen text. The bonus observer
 * lives from Start to OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.UI;

namespace Morla.Engagement;

/// <summary>A development screen to ask for either rate prompt at will and see what it logged.</summary>
public sealed class RateTesting : DebugOnlyObject
{
    public const string TemplateName = "RateTesting";

    /// <summary>
    /// Build fills in this and the two groups below; the methods check for null, so a component
    /// added without Build does not throw.
    /// </summary>
    public Text? logText;
    public GameObject? buttonGroup;
    public GameObject? logGroup;
    /// <summary>
    /// Sent by the two level buttons; the plain ones send 0, which fails if fromLevel is 1 or more.
    /// </summary>
    public int level = 5;

    /// <summary>
    /// Held in a field so that OnDestroy removes the very delegate Start registered.
    /// </summary>
    private readonly MessageObserver _onBonus;

    public RateTesting() => _onBonus = OnBonusSuccess;

    public static Prefab Template { get; } = new(TemplateName, Build);

    /// <summary>
    /// The result is dropped and the reason for a refusal is not written to this panel: it goes to
    /// the prompt's own log, which for RateManager needs showRateLogs.
    /// </summary>
    public void TryToShowRate()
    {
        Append("RateTesting TryToshowRate");
        RateManager.TryToShowRate(0, null);
    }

    public void TryToShowRateFromLevel()
    {
        // Console and screen get different wording here, hence two calls instead of Append.
        Debug.Log("RateTesting TryToshowRate fromlevel " + level.ToString(CultureInfo.InvariantCulture));
        AppendScreenOnly("RateTesting TryToshowRate  " + level.ToString(CultureInfo.InvariantCulture));
        RateManager.TryToShowRate(level, null);
    }

    public void TryToShowBonusRate()
    {
        Append("RateTesting TryToshowBonusRate");
        BonusRateManager.TryToShowRate(0, null);
    }

    public void TryToShowBonusRateFromLevel()
    {
        Debug.Log("RateTesting TryToshowBonusRate fromlevel " + level.ToString(CultureInfo.InvariantCulture));
        AppendScreenOnly("RateTesting TryToshowBonusRate  " + level.ToString(CultureInfo.InvariantCulture));
        BonusRateManager.TryToShowRate(level, null);
    }

    public void ClearLog()
    {
        if (logText is not null)
        {
            logText.Content = string.Empty;
        }
    }

    public void ToggleButtons()
    {
        // Both groups follow the buttons' state, which brings them back in step after ToggleLog:
        // with the buttons hidden and the log showing, a press shows both. Without a button group
        // the log can only be hidden.
        bool show = buttonGroup is not null && !buttonGroup.ActiveSelf;
        buttonGroup?.SetActive(show);
        logGroup?.SetActive(show);
    }

    public void ToggleLog() => logGroup?.SetActive(!logGroup.ActiveSelf);

    protected override void Start()
    {
        base.Start();
        if (logText is not null)
        {
            // Sets a first line, replacing whatever the text held; later entries are added beneath
            // it.
            logText.Content = "Log iniciado";
        }

        MessageManager.main.AddObserver(BonusRateManager.BonusRateSucessMessageID, _onBonus);
    }

    /// <summary>
    /// Pairs with Start; a registration left behind would still point at this destroyed component.
    /// </summary>
    protected override void OnDestroy() => MessageManager.main.RemoveObserver(BonusRateManager.BonusRateSucessMessageID, _onBonus);

    private static void Build(GameObject root)
    {
        root.RectTransform!.Stretch();
        // Ten below the framework's dialog layer, so dialogs on that layer are drawn over this
        // panel.
        root.AddComponent<Canvas>().SortingOrder = CanvasLayers.FrameworkDialogs - 10;
        // Added before the children, as their click listeners bind to this component's methods.
        RateTesting testing = root.AddComponent<RateTesting>();

        // Folded away behind one small button, so the game stays playable in development builds.
        var toggle = new GameObject("RateTestingToggle", root.Transform, rect: true);
        // A child of the root and not of the button group, so it stays reachable while the group
        // is hidden. Its centre lies 250 below the column's; half heights of 215 and 25 leave a
        // gap of 10.
        toggle.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(70f, 50f), new Vector2(4f, -250f));
        Image toggleImage = toggle.AddComponent<Image>();
        toggleImage.Sprite = new Sprite("button_purple", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
        toggleImage.Type = ImageType.Sliced;
        toggleImage.Color = new Color(1f, 1f, 1f, 0.7f);
        Button toggleButton = toggle.AddComponent<Button>();
        toggleButton.TargetGraphic = toggleImage;
        toggleButton.OnClick.AddListener(testing.ToggleButtons);
        var toggleLabel = new GameObject("RateTestingToggleLabel", toggle.Transform, rect: true);
        toggleLabel.RectTransform!.Stretch();
        Text toggleText = toggleLabel.AddComponent<Text>();
        toggleText.Content = "RT";
        toggleText.FontSize = 22f;
        toggleText.Bold = true;
        toggleText.Color = Color.White;

        var buttons = new GameObject("RateTestingButtons", root.Transform, rect: true);
        buttons.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(230f, 430f), new Vector2(10f, 0f));
        testing.buttonGroup = buttons;
        (string Name, string Label, Action Action)[] rows =
        [
            ("RateTestingRate", "Rate", testing.TryToShowRate),
            ("RateTestingRateLevel", "Rate lvl", testing.TryToShowRateFromLevel),
            ("RateTestingBonus", "Bonus", testing.TryToShowBonusRate),
            ("RateTestingBonusLevel", "Bonus lvl", testing.TryToShowBonusRateFromLevel),
            ("RateTestingClear", "Clear", testing.ClearLog),
            ("RateTestingLog", "Log", testing.ToggleLog),
        ];
        // Rows are 62 high and start 70 apart, leaving gaps of 8. The sixth starts at -350 and
        // ends at -412, inside the 430 high group; a seventh would end at -482 and need a taller
        // one.
        for (int i = 0; i < rows.Length; i++)
        {
            var go = new GameObject(rows[i].Name, buttons.Transform, rect: true);
            go.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(220f, 62f), new Vector2(0f, -i * 70f));
            Image image = go.AddComponent<Image>();
            image.Sprite = new Sprite("button_purple", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
            image.Type = ImageType.Sliced;
            Button button = go.AddComponent<Button>();
            button.TargetGraphic = image;
            // The action is read from the row now, not through a lambda over i, so each button
            // keeps its own.
            button.OnClick.AddListener(rows[i].Action);
            var label = new GameObject(rows[i].Name + "Label", go.Transform, rect: true);
            label.RectTransform!.Stretch();
            Text text = label.AddComponent<Text>();
            text.Content = rows[i].Label;
            text.FontSize = 26f;
            text.Bold = true;
            text.Color = Color.White;
        }

        var log = new GameObject("RateTestingLogPanel", root.Transform, rect: true);
        log.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(420f, 430f), new Vector2(-10f, 0f));
        Image back = log.AddComponent<Image>();
        back.Sprite = new Sprite("white");
        back.Color = new Color(0f, 0f, 0f, 0.55f);
        // The dark backdrop takes no taps, so it does not block what lies under it.
        back.RaycastTarget = false;
        testing.logGroup = log;
        var textObject = new GameObject("RateTestingLogText", log.Transform, rect: true);
        textObject.RectTransform!.Stretch(10f, 10f, 10f, 10f);
        Text logText = textObject.AddComponent<Text>();
        logText.FontSize = 18f;
        logText.Color = Color.White;
        logText.Alignment = TextAnchor.UpperLeft;
        testing.logText = logText;
        // Hidden only after everything is built; the first press of the toggle finds the buttons
        // inactive and shows both groups.
        buttons.SetActive(false);
        log.SetActive(false);
    }

    private void OnBonusSuccess(Message message)
    {
        Append("RateTesting giveRateBonus");
        // The static reference may point to a toast that is already destroyed, so it is used only
        // while alive; otherwise a new layer is made.
        MorlaToast toast = MorlaToast.instance is { IsAlive: true } live ? live : NewToastLayer();
        toast.ShowMessage("RateTesting giveRateBonus", 3f);
    }

    // Without the startup scene's toast layer the panel brings its own.
    private static MorlaToast NewToastLayer()
    {
        GameObject layer = GameObject.Instantiate(MorlaToast.Template);
        // Keeps the new layer through scene changes, so a toast is not cut off by a load.
        GameObject.DontDestroyOnLoad(layer);
        return layer.GetComponent<MorlaToast>()!;
    }

    private void Append(string line)
    {
        Debug.Log(line);
        AppendScreenOnly(line);
    }

    private void AppendScreenOnly(string line)
    {
        if (logText is not null)
        {
            // Lines pile up until ClearLog, and those written while the panel is hidden are there
            // when it opens.
            logText.Content = logText.Content + "\n" + line;
        }
    }
}
