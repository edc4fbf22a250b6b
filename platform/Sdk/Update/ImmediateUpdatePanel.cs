using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Platform.Update;

/// <summary>The immediate update flow on the desktop: a blocking panel over everything.</summary>
public sealed class ImmediateUpdatePanel : Component
{
    public const string ObjectName = "ImmediateUpdatePanel";
    public const string UpdateButtonName = "ImmediateUpdateButton";
    public const string CancelButtonName = "ImmediateUpdateCancelButton";

    private const int SortingOrder = 32200;

    private static readonly Vector2 s_center = new(0.5f, 0.5f);
    private static readonly Color s_backdrop = Color.FromHex("#000000D0");
    private static readonly Color s_panel = Color.FromHex("#FFFFFFFF");
    private static readonly Color s_ink = Color.FromHex("#222222FF");
    private static readonly Color s_primary = Color.FromHex("#2E7D32FF");
    private static readonly Color s_secondary = Color.FromHex("#757575FF");

    private AppUpdateInfo _info = null!;
    private AppUpdateRequest _request = null!;

    internal static void Show(AppUpdateInfo info, AppUpdateRequest request)
    {
        World.Build(() =>
        {
            var root = new GameObject(ObjectName, null, rect: true);
            GameObject.DontDestroyOnLoad(root);
            root.AddComponent<Canvas>().SortingOrder = SortingOrder;
            ImmediateUpdatePanel panel = root.AddComponent<ImmediateUpdatePanel>();
            panel._info = info;
            panel._request = request;
            panel.Build();
        });
    }

    private static void AddText(Transform parent, string name, string content, float size, Vector2 box, Vector2 position, Color color)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(s_center, box, position);
        Text text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Wrap = true;
    }

    private static void AddButton(Transform parent, string name, string label, Color color, Vector2 position, Action onClick)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(s_center, new Vector2(520f, 90f), position);
        Image image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 18f;
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        AddText(go.Transform, name + "Label", label, 32f, new Vector2(500f, 90f), Vector2.Zero, Color.White);
    }

    private void Build()
    {
        var backdrop = new GameObject("ImmediateUpdateBackdrop", Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = s_backdrop;
        var card = new GameObject("ImmediateUpdateCard", Transform);
        card.RectTransform!.Place(s_center, new Vector2(600f, 520f), Vector2.Zero);
        Image panel = card.AddComponent<Image>();
        panel.Color = s_panel;
        panel.CornerRadius = 24f;
        AddText(card.Transform, "ImmediateUpdateTitle", SdkText.Pick("Update required", "Actualización necesaria"), 42f, new Vector2(540f, 80f), new Vector2(0f, 180f), s_ink);
        AddText(card.Transform, "ImmediateUpdateText", SdkText.Pick("Version ", "Ya está disponible la versión ") + _info.AvailableVersion + SdkText.Pick(" of ", " de ") + Application.ProductName + SdkText.Pick(" is out. Install it to keep playing with the latest fixes.", ". Instálala para seguir jugando con las últimas correcciones."), 28f, new Vector2(540f, 160f), new Vector2(0f, 50f), s_ink);
        AddButton(card.Transform, UpdateButtonName, SdkText.Pick("Update now", "Actualizar ahora"), s_primary, new Vector2(0f, -95f), OnUpdate);
        AddButton(card.Transform, CancelButtonName, SdkText.Pick("Not now", "Ahora no"), s_secondary, new Vector2(0f, -195f), OnCancel);
    }

    private void OnUpdate()
    {
        if (_info.DownloadUrl is { } url)
        {
            Application.OpenURL(url);
            Close();
            _request.Succeed();
        }
        else
        {
            Close();
            _request.Fail(AppUpdateErrorCode.ErrorDownloadNotPresent);
        }
    }

    private void OnCancel()
    {
        Close();
        _request.Fail(AppUpdateErrorCode.ErrorUserCanceled);
    }

    private void Close() => GameObject.Destroy(GameObject);
}
