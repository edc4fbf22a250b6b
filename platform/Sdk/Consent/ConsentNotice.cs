using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Platform.Consent;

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

    private const int SortingOrder = CanvasLayers.Ads + 2000;

    private static readonly Vector2 s_center = new(0.5f, 0.5f);
    private static readonly Color s_backdrop = Color.FromHex("#000000B3");
    private static readonly Color s_panel = Color.FromHex("#FFFFFFFF");
    private static readonly Color s_ink = Color.FromHex("#222222FF");
    private static readonly Color s_primary = Color.FromHex("#2E7D32FF");
    private static readonly Color s_secondary = Color.FromHex("#757575FF");
    private static readonly Color s_vendorOn = Color.FromHex("#C8E6C9FF");
    private static readonly Color s_vendorOff = Color.FromHex("#EEEEEEFF");

    private readonly Dictionary<string, bool> _draft = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Text Label, Image Background, string Name)> _vendorRows = new(StringComparer.Ordinal);
    private ConsentPlatform _platform = null!;
    private GameObject _mainPage = null!;
    private GameObject _preferencesPage = null!;

    /// <summary>Choices on the preferences page before they are saved.</summary>
    public IReadOnlyDictionary<string, bool> Draft => _draft;

    internal static ConsentNotice Create(ConsentPlatform platform, bool review = false)
    {
        var root = new GameObject(ObjectName, null, rect: true);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        ConsentNotice notice = root.AddComponent<ConsentNotice>();
        notice.Build(platform);
        if (review)
        {
            notice.OpenOnChoices();
        }

        return notice;
    }

    private static Text AddText(Transform parent, string name, string content, float fontSize, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(s_center, size, position);
        Text text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = s_ink;
        text.Wrap = true;
        return text;
    }

    private static Button AddButton(Transform parent, string name, string label, Color color, Vector2 size, Vector2 position, Action onClick)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(s_center, size, position);
        Image background = go.AddComponent<Image>();
        background.Color = color;
        background.CornerRadius = 18f;
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);

        var labelObject = new GameObject(name + "Label", go.Transform);
        labelObject.RectTransform!.Stretch();
        Text text = labelObject.AddComponent<Text>();
        text.Content = label;
        text.FontSize = 30f;
        text.Color = color == s_vendorOn || color == s_vendorOff ? s_ink : Color.White;
        return button;
    }

    private static GameObject AddPage(Transform parent, string name, float height)
    {
        var page = new GameObject(name, parent);
        page.RectTransform!.Place(s_center, new Vector2(640f, height), Vector2.Zero);
        Image panel = page.AddComponent<Image>();
        panel.Color = s_panel;
        panel.CornerRadius = 24f;
        return page;
    }

    private void Build(ConsentPlatform platform)
    {
        _platform = platform;
        foreach (ConsentVendor vendor in platform.Settings.vendors)
        {
            _draft[vendor.id] = platform.GetUserStatus().EnabledVendors.Contains(vendor.id);
        }

        var backdrop = new GameObject("ConsentBackdrop", Transform);
        backdrop.RectTransform!.Stretch();

        // The backdrop takes every tap so the game underneath cannot be played around the notice.
        backdrop.AddComponent<Image>().Color = s_backdrop;

        _mainPage = AddPage(Transform, "ConsentPanel", 760f);
        Transform main = _mainPage.Transform;
        AddText(main, "ConsentTitle", SdkText.Pick("We value your privacy", "Tu privacidad nos importa"), 40f, new Vector2(580f, 80f), new Vector2(0f, 300f));
        AddText(
            main,
            "ConsentBody",
            SdkText.Pick("We and our partners store and read data on your device to show ads, measure them and understand how the game is played. You can agree, disagree, or choose partner by partner. You can change your mind at any time in the settings.", "Nosotros y nuestros socios guardamos y leemos datos en tu dispositivo para mostrar anuncios, medirlos y entender cómo se juega. Puedes aceptarlo todo, rechazarlo todo o elegir socio por socio. Puedes cambiar de opinión cuando quieras en los ajustes."),
            26f,
            new Vector2(580f, 300f),
            new Vector2(0f, 100f));
        AddButton(main, AgreeButtonName, SdkText.Pick("Agree to all", "Aceptar todo"), s_primary, new Vector2(560f, 90f), new Vector2(0f, -130f), OnAgree);
        AddButton(main, DisagreeButtonName, SdkText.Pick("Disagree to all", "Rechazar todo"), s_secondary, new Vector2(560f, 90f), new Vector2(0f, -235f), OnDisagree);
        AddButton(main, VendorsButtonName, SdkText.Pick("Choose partners", "Elegir socios"), s_secondary, new Vector2(560f, 70f), new Vector2(0f, -325f), OnMoreInfo);

        int count = platform.Settings.vendors.Count;
        float height = 420f + (count * 90f);
        _preferencesPage = AddPage(Transform, PreferencesName, height);
        Transform preferences = _preferencesPage.Transform;
        float top = (height / 2f) - 60f;
        AddText(preferences, "ConsentPreferencesTitle", SdkText.Pick("Our partners", "Nuestros socios"), 38f, new Vector2(580f, 70f), new Vector2(0f, top));
        for (int i = 0; i < count; i++)
        {
            ConsentVendor vendor = platform.Settings.vendors[i];
            string id = vendor.id;
            string name = VendorButtonPrefix + id;
            Button row = AddButton(preferences, name, string.Empty, s_vendorOff, new Vector2(560f, 76f), new Vector2(0f, top - 100f - (i * 90f)), () => OnToggleVendor(id));
            _vendorRows[id] = (row.GetComponentInChildren<Text>()!, row.GetComponent<Image>()!, vendor.name);
            RefreshVendorRow(id);
        }

        float bottom = -(height / 2f);
        AddButton(preferences, PreferencesAgreeAllButtonName, SdkText.Pick("Agree to all", "Aceptar todo"), s_primary, new Vector2(270f, 80f), new Vector2(-145f, bottom + 160f), OnPreferencesAgreeAll);
        AddButton(preferences, PreferencesDisagreeAllButtonName, SdkText.Pick("Disagree to all", "Rechazar todo"), s_secondary, new Vector2(270f, 80f), new Vector2(145f, bottom + 160f), OnPreferencesDisagreeAll);
        AddButton(preferences, PreferencesSaveButtonName, SdkText.Pick("Save choices", "Guardar elección"), s_primary, new Vector2(560f, 80f), new Vector2(0f, bottom + 65f), OnSave);
        _preferencesPage.SetActive(false);
    }

    // The choices already made, to look at or change; closing keeps them.
    private void OpenOnChoices()
    {
        _mainPage.SetActive(false);
        _preferencesPage.SetActive(true);
        float half = _preferencesPage.RectTransform!.SizeDelta.Y / 2f;
        Button close = AddButton(_preferencesPage.Transform, CloseButtonName, "×", s_secondary, new Vector2(64f, 64f), new Vector2(268f, half - 44f), OnClose);
        close.GetComponentInChildren<Text>()!.FontSize = 40f;
        _platform.Raise(ConsentEventType.ShowPreferences);
    }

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
        background.Color = on ? s_vendorOn : s_vendorOff;
    }

    private List<string> AllVendorIds()
    {
        var ids = new List<string>(_draft.Count);
        foreach (ConsentVendor vendor in _platform.Settings.vendors)
        {
            ids.Add(vendor.id);
        }

        return ids;
    }

    private void OnAgree()
    {
        _platform.Raise(ConsentEventType.NoticeClickAgree);
        _platform.Decide(AllVendorIds());
        _platform.HideNotice();
    }

    private void OnDisagree()
    {
        _platform.Decide(Array.Empty<string>());
        _platform.HideNotice();
    }

    private void OnMoreInfo()
    {
        _platform.Raise(ConsentEventType.NoticeClickMoreInfo);
        _mainPage.SetActive(false);
        _preferencesPage.SetActive(true);
        _platform.Raise(ConsentEventType.ShowPreferences);
        _platform.Raise(ConsentEventType.PreferencesClickViewVendors);
    }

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

    private void ClosePreferences(IReadOnlyCollection<string> enabled)
    {
        _platform.Decide(enabled);
        _platform.Raise(ConsentEventType.HidePreferences);
        _platform.HideNotice();
    }
}
