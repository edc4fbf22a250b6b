using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk;

namespace Dumbwaiter.Services;

/// <summary>
/// The address of a link that nothing opened (no browser, no mail program), along the top of the
/// screen for a few seconds so the player can type it in. It lets every tap through.
/// </summary>
public sealed class AddressNotice : Component
{
    public const string ObjectName = "AddressNotice";
    public const string TextName = "AddressNoticeText";

    /// <summary>Real seconds it stays: long enough to write the address down.</summary>
    public const float Seconds = 8f;

    // Over every dialog, the packages' ones included.
    private const int SortingOrder = 32300;

    private static readonly Color s_strip = Color.FromHex("#263238F0");

    private Text _text = null!;
    private float _left;

    /// <summary>What the strip says now; empty when it is not shown.</summary>
    public static string Shown => Find() is { } notice && notice.GameObject.ActiveSelf ? notice._text.Content : string.Empty;

    /// <summary>What the strip says for <paramref name="url"/>: a mail address to write to, else the address to visit.</summary>
    public static string TextFor(string url)
    {
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            string address = url["mailto:".Length..];
            int query = address.IndexOf('?', StringComparison.Ordinal);
            return SdkText.Pick("No mail program opened? Write to ", "¿No se abrió el correo? Escribe a ") + (query >= 0 ? address[..query] : address);
        }

        return SdkText.Pick("No browser opened? Visit ", "¿No se abrió el navegador? Visita ") + url;
    }

    public static void Show(string url)
    {
        AddressNotice notice = Find() ?? Create();
        notice._text.Content = TextFor(url);
        notice._left = Seconds;
        notice.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            GameObject.SetActive(false);
        }
    }

    private static AddressNotice? Find()
    {
        AddressNotice[] found = GameObject.FindObjectsOfType<AddressNotice>(includeInactive: true);
        return found.Length > 0 ? found[0] : null;
    }

    private static AddressNotice Create()
    {
        AddressNotice notice = null!;
        World.Build(() =>
        {
            var root = new GameObject(ObjectName, null, rect: true);
            GameObject.DontDestroyOnLoad(root);
            root.AddComponent<Canvas>().SortingOrder = SortingOrder;
            var strip = new GameObject("AddressNoticeStrip", root.Transform);
            strip.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(700f, 70f), new Vector2(0f, -4f));
            Image background = strip.AddComponent<Image>();
            background.Color = s_strip;
            background.CornerRadius = 16f;
            background.RaycastTarget = false;
            var label = new GameObject(TextName, strip.Transform);
            label.RectTransform!.Stretch(left: 16f, right: 16f);
            Text text = label.AddComponent<Text>();
            text.FontSize = 22f;
            text.Color = Color.White;
            text.Wrap = true;
            text.RaycastTarget = false;
            notice = root.AddComponent<AddressNotice>();
            notice._text = text;
        });
        return notice;
    }
}
