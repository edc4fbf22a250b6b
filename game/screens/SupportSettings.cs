namespace Dumbwaiter.Game.Screens;

/// <summary>Where players are sent for help and to rate the game; authored with the game's data.</summary>
public sealed class SupportSettings
{
    public const string ResourceName = "SupportSettings";

    public string supportMail = string.Empty;
    public string marketURL = string.Empty;
}
