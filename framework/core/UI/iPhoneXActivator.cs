using Dumbwaiter.Engine;

namespace Morla.Core.UI;

/// <summary>Moves content down on notched phones; a desktop has no notch, so it removes itself.</summary>
public sealed class iPhoneXActivator : Component
{
    /// <summary>Top margin a notched device would get, in pixels.</summary>
    public static readonly int TopMargin = 60;

    public static bool IsNotchedDevice() => false;

    protected override void Awake() => GameObject.Destroy(GameObject);
}
