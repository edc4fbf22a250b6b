namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>The names of the game's sound effects, as the soundtrack knows them.</summary>
public static class Sounds
{
    public const string Popup = "Popup";
    public const string Upgrade = "Upgrade";
    public const string Paper = "Paper";
    public const string Purchased = "Purchased";
    public const string Rewarded = "Rewarded";
    public const string Notification = "Notification";
    public const string Collect = "Collect";
    public const string Cash = "Cash";
    public const string Boost = "Boost";
    public const string OpenFloor = "OpenFloor";
}
