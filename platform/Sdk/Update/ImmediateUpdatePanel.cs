/*
 * Builds a full-screen panel from an update's info and turns the player's click into the end of
 * the request. AppUpdateManager.StartUpdate calls Show, which creates the canvas, hands over both
 * objects and only then builds the content. Each button leads to its own handler, which closes the
 * panel and settles the request, so a routine yielding on it resumes.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Update;

/// <summary>The immediate update flow on the desktop: a blocking panel over everything.</summary>
public sealed class ImmediateUpdatePanel : Component
{
    public const string ObjectName = "ImmediateUpdatePanel";
    public const string UpdateButtonName = "ImmediateUpdateButton";
    public const string CancelButtonName = "ImmediateUpdateCancelButton";

    /// <summary>
    /// One hundred below AddressNotice's 32300, so that strip ranks above this panel.
    /// </summary>
    private const int SortingOrder = 32200;

    private AppUpdateInfo _info = null!;
    private AppUpdateRequest _request = null!;

    internal static void Show(AppUpdateInfo info, AppUpdateRequest request)
    {
        World.Build(() =>
        {
            GameObject root = StandInUi.CreateCanvas(ObjectName, SortingOrder);
            ImmediateUpdatePanel panel = root.AddComponent<ImmediateUpdatePanel>();
            panel._info = info;
            panel._request = request;
            // Comes after both fields are set, since the panel's text reads
            // _info.AvailableVersion.
            panel.Build();
        });
    }

    private static void AddButton(Transform parent, string name, string label, Color color, Vector2 position, Action onClick)
    {
        Button button = StandInUi.AddRoundButton(parent, name, label, color, Color.White, 32f, new Vector2(520f, 90f), position, onClick);
        StandInUi.LabelOf(button).RectTransform!.Stretch(left: 10f, right: 10f);
    }

    private void Build()
    {
        StandInUi.AddImage(Transform, "ImmediateUpdateBackdrop", null, StandInUi.DeepShade).RectTransform!.Stretch();
        Image card = StandInUi.AddCard(Transform, "ImmediateUpdateCard", new Vector2(600f, 520f));
        StandInUi.AddText(card.Transform, "ImmediateUpdateTitle", SdkText.Pick("Update required", "Actualización necesaria"), 42f, StandInUi.Ink, new Vector2(540f, 80f), new Vector2(0f, 180f));
        StandInUi.AddText(card.Transform, "ImmediateUpdateText", SdkText.Pick("Version ", "Ya está disponible la versión ") + _info.AvailableVersion + SdkText.Pick(" of ", " de ") + Application.ProductName + SdkText.Pick(" is out. Install it to keep playing with the latest fixes.", ". Instálala para seguir jugando con las últimas correcciones."), 28f, StandInUi.Ink, new Vector2(540f, 160f), new Vector2(0f, 50f));
        AddButton(card.Transform, UpdateButtonName, SdkText.Pick("Update now", "Actualizar ahora"), StandInUi.Primary, new Vector2(0f, -95f), OnUpdate);
        AddButton(card.Transform, CancelButtonName, SdkText.Pick("Not now", "Ahora no"), StandInUi.Secondary, new Vector2(0f, -195f), OnCancel);
    }

    private void OnUpdate()
    {
        // ReadFeed leaves DownloadUrl null when the feed's url is missing or not an absolute https
        // address; the click then ends in ErrorDownloadNotPresent.
        if (_info.DownloadUrl is { } url)
        {
            Application.OpenURL(url);
            Close();
            // Success means the address was handed to OpenURL, not that a browser opened or
            // anything was installed.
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
        // Fail leaves IsDone false; the code other than NoError ends KeepWaiting and lets
        // StartUpdate accept another request.
        _request.Fail(AppUpdateErrorCode.ErrorUserCanceled);
    }

    private void Close() => GameObject.Destroy(GameObject);
}
