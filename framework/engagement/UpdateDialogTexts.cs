using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Morla.Engagement;

/// <summary>
/// The update dialog comes up on the logo, before the player's texts are loaded, so it is built
/// with the base texts; once they are in, this puts the player's language (and its font) on it.
/// </summary>
public sealed class UpdateDialogTexts : Component
{
    public Text title = null!;
    public Text body = null!;
    public Text get = null!;
    public Text later = null!;

    /// <summary>The dialog's texts in the loaded language, or the base texts while none is loaded.</summary>
    public void Apply()
    {
        title.Content = Localized.Text("update.title", "New version available");
        body.Content = Localized.Format("update.text", "A new version of {0} is out, with fixes and new things to do. Get it from the download page.", Application.ProductName);
        get.Content = Localized.Text("update.get", "Get the update");
        later.Content = Localized.Text("update.later", "Later");
        if (LocalizationManager.GetLocalizedFont() is { } font)
        {
            foreach (Text label in new[] { title, body, get, later })
            {
                label.Font = font;
            }
        }
    }

    protected override void Update()
    {
        if (LocalizationManager.IsReady)
        {
            Apply();
            Enabled = false;
        }
    }
}
