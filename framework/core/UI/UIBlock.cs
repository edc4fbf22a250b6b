using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Morla.Core.UI;

/// <summary>
/// Puts the touch blocker behind framework dialogs, so taps around a dialog do not reach the
/// game under it. One instance lives across scene loads; a second one removes its own object.
/// </summary>
public sealed class UIBlock : KeepFirstSingleton<UIBlock>
{
    public const string TemplateName = "UIBlock";
    public const string BlockerTemplateName = "UIBlocker";

    public MorlaSettings? settings;

    /// <summary>The holder's template, created by the startup scene.</summary>
    public static Prefab Template { get; } = new(TemplateName, go => go.AddComponent<UIBlock>(), rect: false);

    /// <summary>The default blocker: a dim sheet over the whole screen that takes every tap.</summary>
    public static Prefab BlockerTemplate { get; } = new(BlockerTemplateName, go =>
    {
        go.RectTransform!.Stretch();
        Image sheet = go.AddComponent<Image>();
        sheet.Sprite = new Sprite("white");
        // Clear: it only takes the taps; each dialog dims the game with its own backdrop.
        sheet.Color = Color.Clear;
        sheet.RaycastTarget = true;
    });

    /// <summary>Creates the blocker as the popup's first child, behind the dialog's contents.</summary>
    public void blockUiPopup(GameObject? popup)
    {
        string? name = (settings ?? MorlaManager.settings).customBlockTouchPrefab;
        Prefab? template = string.IsNullOrEmpty(name) ? null : MorlaTemplates.Find(name);
        if (popup is null || template is null)
        {
            Debug.LogError("Morla: No se ha asignado un prefab de bloqueo de clicks");
            return;
        }

        GameObject blocker = GameObject.Instantiate(template, popup.Transform);
        blocker.Transform.SetAsFirstSibling();
    }

    protected override void AwakeAsInstance()
    {
        GameObject.DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
    }
}
