/*
 * Builds the two-page consent notice in code and turns its taps into platform events and
 * decisions. Create makes the canvas and calls Build, which fills the draft from the platform's
 * status and lays out both pages, one hidden while the other shows. Toggling a vendor changes the
 * in-memory draft and repaints its row. The agree, disagree and save paths hand the enabled ids to
 * Decide, which records them, and then HideNotice destroys this object and its draft.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Sdk.Consent;

/// <summary>
/// The consent notice drawn over the game: agree to all, disagree to all, or choose per vendor
/// on the preferences page. Each tap raises the events the platform's listeners expect. Opened
/// again from the settings it starts on the preferences page with the saved choices, and its
/// close button (Escape too) leaves them as they are.
/// </summary>
public sealed class ConsentNotice : Component
{
    public const string ObjectName = "ConsentNotice";
    public const string AgreeButtonName = "ConsentAgreeButton";
    public const string DisagreeButtonName = "ConsentDisagreeButton";
    public const string VendorsButtonName = "ConsentVendorsButton";
    public const string PreferencesName = "ConsentPreferences";
    public const string PreferencesAgreeAllButtonName = "ConsentPreferencesAgreeAllButton";
    public const string PreferencesDisagreeAllButtonName = "ConsentPreferencesDisagreeAllButton";
    public const string PreferencesSaveButtonName = "ConsentPreferencesSaveButton";
    public const string VendorButtonPrefix = "ConsentVendor_";
    public const string CloseButtonName = "ConsentCloseButton";

    /// <summary>
    /// Counted from the ad layer, so the notice keeps its distance if that layer's number changes.
    /// </summary>
    private const int SortingOrder = CanvasLayers.Ads + 2000;

    /// <summary>
    /// Vendor id to on or off. Ordinal comparison keeps ids that differ in case apart, as the
    /// platform's own sets do.
    /// </summary>
    private readonly Dictionary<string, bool> _draft = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Text Label, Image Background, string Name)> _vendorRows = new(StringComparer.Ordinal);
    private ConsentPlatform _platform = null!;
    private GameObject _mainPage = null!;
    private GameObject _preferencesPage = null!;

    /// <summary>Choices on the preferences page before they are saved.</summary>
    public IReadOnlyDictionary<string, bool> Draft => _draft;

    /// <summary>
    /// Build must run before OpenOnChoices, which switches the pages it creates. The platform
    /// raises ShowNotice after this returns, so in review listeners hear ShowPreferences first.
    /// </summary>
    internal static ConsentNotice Create(ConsentPlatform platform, bool review = false)
    {
        GameObject root = StandInUi.CreateCanvas(ObjectName, SortingOrder);
        ConsentNotice notice = root.AddComponent<ConsentNotice>();
        notice.Build(platform);
        if (review)
        {
            notice.OpenOnChoices();
        }

        return notice;
    }

    private static void AddText(Transform parent, string name, string content, float fontSize, Vector2 size, Vector2 position) =>
        StandInUi.AddText(parent, name, content, fontSize, StandInUi.Ink, size, position);

    private static Button AddButton(Transform parent, string name, string label, Color color, Vector2 size, Vector2 position, Action onClick)
    {
        // Vendor rows take the ink colour for their label, other buttons white; a new background
        // that needs ink must join this test.
        Color ink = color == StandInUi.VendorOn || color == StandInUi.VendorOff ? StandInUi.Ink : Color.White;
        return StandInUi.AddRoundButton(parent, name, label, color, ink, 30f, size, position, onClick);
    }

    private void Build(ConsentPlatform platform)
    {
        _platform = platform;
        // Before a decision the enabled set is empty, so the vendors start off. Ids saved earlier
        // but gone from the settings get no entry, and so drop out of the next save.
        foreach (ConsentVendor vendor in platform.Settings.vendors)
        {
            _draft[vendor.id] = platform.GetUserStatus().EnabledVendors.Contains(vendor.id);
        }

        // The backdrop takes every tap so the game underneath cannot be played around the notice.
        StandInUi.AddImage(Transform, "ConsentBackdrop", null, StandInUi.Shade).RectTransform!.Stretch();

        _mainPage = StandInUi.AddCard(Transform, "ConsentPanel", new Vector2(640f, 760f)).GameObject;
        Transform main = _mainPage.Transform;
        AddText(main, "ConsentTitle", SdkText.Pick("We value your privacy", "Tu privacidad nos importa"), 40f, new Vector2(580f, 80f), new Vector2(0f, 300f));
        AddText(
            main,
            "ConsentBody",
            SdkText.Pick("We and our partners store and read data on your device to show ads, measure them and understand how the game is played. You can agree, disagree, or choose partner by partner. You can change your mind at any time in the settings.", "Nosotros y nuestros socios guardamos y leemos datos en tu dispositivo para mostrar anuncios, medirlos y entender cómo se juega. Puedes aceptarlo todo, rechazarlo todo o elegir socio por socio. Puedes cambiar de opinión cuando quieras en los ajustes."),
            26f,
            new Vector2(580f, 300f),
            new Vector2(0f, 100f));
        AddButton(main, AgreeButtonName, SdkText.Pick("Agree to all", "Aceptar todo"), StandInUi.Primary, new Vector2(560f, 90f), new Vector2(0f, -130f), OnAgree);
        AddButton(main, DisagreeButtonName, SdkText.Pick("Disagree to all", "Rechazar todo"), StandInUi.Secondary, new Vector2(560f, 90f), new Vector2(0f, -235f), OnDisagree);
        AddButton(main, VendorsButtonName, SdkText.Pick("Choose partners", "Elegir socios"), StandInUi.Secondary, new Vector2(560f, 70f), new Vector2(0f, -325f), OnMoreInfo);

        int count = platform.Settings.vendors.Count;
        // Each vendor adds 90, the row spacing below; 420 covers the title and bottom buttons.
        // Three vendors give a height of 690 and a top of 285, so the rows sit at 185, 95 and 5,
        // the agree and disagree pair at -185 and save at -280.
        float height = 420f + (count * 90f);
        _preferencesPage = StandInUi.AddCard(Transform, PreferencesName, new Vector2(640f, height)).GameObject;
        Transform preferences = _preferencesPage.Transform;
        float top = (height / 2f) - 60f;
        AddText(preferences, "ConsentPreferencesTitle", SdkText.Pick("Our partners", "Nuestros socios"), 38f, new Vector2(580f, 70f), new Vector2(0f, top));
        for (int i = 0; i < count; i++)
        {
            ConsentVendor vendor = platform.Settings.vendors[i];
            string id = vendor.id;
            string name = VendorButtonPrefix + id;
            Button row = AddButton(preferences, name, string.Empty, StandInUi.VendorOff, new Vector2(560f, 76f), new Vector2(0f, top - 100f - (i * 90f)), () => OnToggleVendor(id));
            // The row must be registered before RefreshVendorRow looks it up and replaces the
            // empty label and off colour with the draft's value. Ids need to be unique: a repeated
            // one would take over the earlier row's entry.
            _vendorRows[id] = (row.GetComponentInChildren<Text>()!, row.GetComponent<Image>()!, vendor.name);
            RefreshVendorRow(id);
        }

        float bottom = -(height / 2f);
        AddButton(preferences, PreferencesAgreeAllButtonName, SdkText.Pick("Agree to all", "Aceptar todo"), StandInUi.Primary, new Vector2(270f, 80f), new Vector2(-145f, bottom + 160f), OnPreferencesAgreeAll);
        AddButton(preferences, PreferencesDisagreeAllButtonName, SdkText.Pick("Disagree to all", "Rechazar todo"), StandInUi.Secondary, new Vector2(270f, 80f), new Vector2(145f, bottom + 160f), OnPreferencesDisagreeAll);
        AddButton(preferences, PreferencesSaveButtonName, SdkText.Pick("Save choices", "Guardar elección"), StandInUi.Primary, new Vector2(560f, 80f), new Vector2(0f, bottom + 65f), OnSave);
        _preferencesPage.SetActive(false);
    }

    // The choices already made, to look at or change; closing keeps them.
    private void OpenOnChoices()
    {
        _mainPage.SetActive(false);
        _preferencesPage.SetActive(true);
        // The card's height depends on the vendor count, so the button is placed from its actual
        // size; a centre 44 below the top edge leaves 12 above the 64-high button.
        float half = _preferencesPage.RectTransform!.SizeDelta.Y / 2f;
        Button close = AddButton(_preferencesPage.Transform, CloseButtonName, "×", StandInUi.Secondary, new Vector2(64f, 64f), new Vector2(268f, half - 44f), OnClose);
        StandInUi.LabelOf(close).FontSize = 40f;
        _platform.Raise(ConsentEventType.ShowPreferences);
    }

    /// <summary>
    /// Skips Decide, so toggles in the draft are dropped with the notice and the saved status
    /// stays.
    /// </summary>
    private void OnClose()
    {
        _platform.Raise(ConsentEventType.HidePreferences);
        _platform.HideNotice();
    }

    private void RefreshVendorRow(string id)
    {
        (Text label, Image background, string name) = _vendorRows[id];
        bool on = _draft[id];
        label.Content = name + (on ? SdkText.Pick(": allowed", ": permitido") : SdkText.Pick(": not allowed", ": no permitido"));
        background.Color = on ? StandInUi.VendorOn : StandInUi.VendorOff;
    }

    /// <summary>
    /// Read from the settings, not the draft, so agreeing to all ignores the toggles; the draft's
    /// count is just a starting capacity.
    /// </summary>
    private List<string> AllVendorIds()
    {
        var ids = new List<string>(_draft.Count);
        foreach (ConsentVendor vendor in _platform.Settings.vendors)
        {
            ids.Add(vendor.id);
        }

        return ids;
    }

    /// <summary>
    /// The click event precedes the decision, so its listeners still see the earlier status;
    /// ConsentChanged follows from Decide.
    /// </summary>
    private void OnAgree()
    {
        _platform.Raise(ConsentEventType.NoticeClickAgree);
        _platform.Decide(AllVendorIds());
        _platform.HideNotice();
    }

    /// <summary>
    /// An empty list is still a decision: Decide disables the configured vendors and marks the
    /// player as decided, so SetupUI does not ask again.
    /// </summary>
    private void OnDisagree()
    {
        _platform.Decide(Array.Empty<string>());
        _platform.HideNotice();
    }

    private void OnMoreInfo()
    {
        _platform.Raise(ConsentEventType.NoticeClickMoreInfo);
        // Swapped before ShowPreferences goes out, so its listeners find the preferences page
        // active. The vendor rows are on that same page, hence the view-vendors event without
        // another tap.
        _mainPage.SetActive(false);
        _preferencesPage.SetActive(true);
        _platform.Raise(ConsentEventType.ShowPreferences);
        _platform.Raise(ConsentEventType.PreferencesClickViewVendors);
    }

    /// <summary>
    /// Updates the draft before raising the event, so a listener reading Draft gets the new value.
    /// A vendor that was off turns on and raises PreferencesClickVendorAgree with its id; the
    /// platform's status is untouched.
    /// </summary>
    private void OnToggleVendor(string id)
    {
        bool on = !_draft[id];
        _draft[id] = on;
        RefreshVendorRow(id);
        _platform.Raise(on ? ConsentEventType.PreferencesClickVendorAgree : ConsentEventType.PreferencesClickVendorDisagree, id);
    }

    private void OnPreferencesAgreeAll()
    {
        _platform.Raise(ConsentEventType.PreferencesClickAgreeToAll);
        ClosePreferences(AllVendorIds());
    }

    private void OnPreferencesDisagreeAll()
    {
        _platform.Raise(ConsentEventType.PreferencesClickDisagreeToAll);
        ClosePreferences(Array.Empty<string>());
    }

    private void OnSave()
    {
        _platform.Raise(ConsentEventType.PreferencesClickVendorSaveChoices);
        _platform.Raise(ConsentEventType.PreferencesClickSaveChoices);
        // Decide works out the disabled vendors itself, so the ids switched on are enough: with a
        // and c on and b off, the list is a and c, and b ends up disabled.
        var enabled = new List<string>();
        foreach ((string id, bool on) in _draft)
        {
            if (on)
            {
                enabled.Add(id);
            }
        }

        ClosePreferences(enabled);
    }

    /// <summary>
    /// Decide comes first so the choices are recorded before listeners hear the page close;
    /// HideNotice comes last because it destroys this notice.
    /// </summary>
    private void ClosePreferences(IReadOnlyCollection<string> enabled)
    {
        _platform.Decide(enabled);
        _platform.Raise(ConsentEventType.HidePreferences);
        _platform.HideNotice();
    }
}
