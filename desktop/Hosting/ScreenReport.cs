using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// F3 writes what is on screen to the log: the buttons a tap would reach, with their centres in
/// canvas pixels (y up), and the texts shown. Support reads it from a player's log; the window
/// tests aim real clicks with it however the building has scrolled.
/// </summary>
internal static class ScreenReport
{
    public const KeyCode Key = KeyCode.F3;

    public const string EndLine = "UI: end of report";

    public static void Log(float canvasWidth, float canvasHeight)
    {
        foreach (GameObject go in World.AllObjects(includeInactive: false))
        {
            if (!go.ActiveInHierarchy || go.RectTransform is not { } rect)
            {
                continue;
            }

            Vector2 centre = rect.WorldRect.Center;
            if (centre.X < 0f || centre.Y < 0f || centre.X > canvasWidth || centre.Y > canvasHeight)
            {
                continue;
            }

            string name = (go.Transform.Parent?.GameObject.Name ?? string.Empty) + "/" + go.Name;
            if (go.GetComponent<Button>() is { Enabled: true } button && TapReaches(button, centre))
            {
                string state = button.IsInteractable ? string.Empty : " (not interactable)";
                Debug.Log(FormattableString.Invariant($"UI: button {name} at {centre.X:0},{centre.Y:0}{state}"));
            }

            if (go.GetComponent<Text>() is { Enabled: true } text && text.Plain.Length > 0)
            {
                Debug.Log("UI: text " + name + " \"" + text.Plain.Replace("\n", "\\n", StringComparison.Ordinal) + "\"");
            }
        }

        Debug.Log(EndLine);
    }

    /// <summary>True when a tap at <paramref name="point"/> would go to <paramref name="button"/>, not to something over it.</summary>
    private static bool TapReaches(Button button, Vector2 point)
    {
        Graphic? hit = UiInput.Raycast(point);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.GameObject.Components)
            {
                if (component is IPointerClickHandler && component.IsActiveAndEnabled)
                {
                    return component == button;
                }
            }
        }

        return false;
    }
}
