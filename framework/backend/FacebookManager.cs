using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Morla.Core;

namespace Morla.Backend;

/// <summary>
/// Stands for the social-network login the score client listens to. There is no such login in
/// this game: it never initialises and never reports a player.
/// </summary>
public sealed class FacebookManager : KeepFirstSingleton<FacebookManager>
{
    public const string LoginMessageID = "FacebookManager.LoginMessage";
    public const string ShareMessageID = "FacebookManager.ShareMessage";
    public const string InviteMessageID = "FacebookManager.InviteMessage";
    public const string ProfilePictureMessageID = "FacebookManager.ProfilePicture";
    public const string FriendPictureMessageID = "FacebookManager.FriendPicture";
    public const string NameMessageID = "FacebookManager.Name";

    public static string userID = string.Empty;
    public static string userName = string.Empty;
    public static List<FriendData> friends = new();
    public static Sprite? profilePicture;

    public bool emailPermission = true;
    public bool friendsPermission = true;
    public string shareURL = string.Empty;
    public int pictureSize = 256;

    static FacebookManager()
    {
        EngineStatics.OnReset(() =>
        {
            userID = string.Empty;
            userName = string.Empty;
            friends = new List<FriendData>();
            profilePicture = null;
        });
    }

    public static bool IsInitialized() => false;

    public static bool IsLoggedIn() => false;

    public void Login()
    {
    }
}
