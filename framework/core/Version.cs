using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Morla.Core;

/// <summary>Fills its label with the product name and version (and the copyright line under the startup scene).</summary>
public sealed class Version : Component
{
    /// <summary>The startup scene's manager; the copyright line is shown only when it is set.</summary>
    public Component? manager;

    protected override void Start()
    {
        Text? label = GetComponent<Text>();
        if (label is null)
        {
            return;
        }

        string copyright = manager is not null ? "\n" + MorlaManager.settings.copyrightNotice : string.Empty;
        label.Content = Application.ProductName + " v" + Application.Version + " " + copyright;
        label.FontSize = 18f;
    }
}
