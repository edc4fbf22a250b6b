/*
 * Anchors a panel to the usable area of the screen. Awake takes the component's own rectangle as
 * the panel and calls Refresh, which reads the area in pixels, compares it with the last one
 * recorded and turns a different one into anchors. Nothing here watches for later changes, so a
 * rotation needs another call to Refresh.
 */
using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Services;

namespace Morla.Core.UI;

/// <summary>Fits its panel into the device's safe area, once, when it is created.</summary>
public sealed class SafeArea : Component
{
    public enum SimDevice
    {
        None = 0,
        iPhoneX = 1,
    }

    public RectTransform? Panel;
    public Rect LastSafeArea = new(0f, 0f, 0f, 0f);
    public SimDevice Sim = SimDevice.None;

    /// <summary>Simulated safe areas (portrait, landscape), used only in the editor.</summary>
    public Rect[] NSA_iPhoneX = [new(0f, 102f / 2436f, 1f, 2202f / 2436f), new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f)];

    public bool isBottomPanel;

    public void Refresh()
    {
        Rect safe = GetSafeArea();
        if (safe != LastSafeArea)
        {
            ApplySafeArea(safe);
        }
    }

    protected override void Awake()
    {
        Panel = RectTransform;
        Refresh();
    }

    private Rect GetSafeArea()
    {
        Rect safe = Screen.SafeArea;
        if (Application.IsEditor && Sim == SimDevice.iPhoneX)
        {
            // A square screen counts as landscape.
            Rect n = Screen.Width < Screen.Height ? NSA_iPhoneX[0] : NSA_iPhoneX[1];
            safe = new Rect(Screen.Width * n.X, Screen.Height * n.Y, Screen.Width * n.Width, Screen.Height * n.Height);
        }

        return safe;
    }

    private void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        if (Panel is null || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        // Anchors are fractions of the screen: at 1125 x 2436, a y of 102 and a height of 2202
        // give about 0.042 and 0.946.
        var min = new Vector2(r.X / Screen.Width, r.Y / Screen.Height);
        var max = new Vector2((r.X + r.Width) / Screen.Width, (r.Y + r.Height) / Screen.Height);
        if (isBottomPanel)
        {
            // Drops only the bottom inset; the sides and top stay inside the safe area.
            min.Y = 0f;
        }

        Panel.AnchorMin = min;
        Panel.AnchorMax = max;
        // With zero offsets the panel's edges lie exactly on the anchors.
        Panel.OffsetMin = Vector2.Zero;
        Panel.OffsetMax = Vector2.Zero;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}", Name, r.X, r.Y, r.Width, r.Height, Screen.Width, Screen.Height));
    }
}
