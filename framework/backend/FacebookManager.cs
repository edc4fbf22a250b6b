/*
 * Keeps a user id, name, friend list and picture for code that reads a social login; nothing here
 * fills them. The values are static but sit in ContextLocal, so they belong to the current context
 * and not to an instance. BackEndManager takes the message IDs, the id and the name from here when
 * it registers a player, and asks IsLoggedIn before it passes on a posted score.
 */
using Dumbwaiter.Engine.Context;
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

    private static readonly ContextLocal<string> s_userID = new(static () => string.Empty);

    public static string userID
    {
        get => s_userID.Value;
        set => s_userID.Value = value;
    }

    private static readonly ContextLocal<string> s_userName = new(static () => string.Empty);

    public static string userName
    {
        get => s_userName.Value;
        set => s_userName.Value = value;
    }

    private static readonly ContextLocal<List<FriendData>> s_friends = new(static () => new());

    public static List<FriendData> friends
    {
        get => s_friends.Value;
        set => s_friends.Value = value;
    }

    private static readonly ContextLocal<Sprite?> s_profilePicture = new();

    public static Sprite? profilePicture
    {
        get => s_profilePicture.Value;
        set => s_profilePicture.Value = value;
    }

    public bool emailPermission = true;
    public bool friendsPermission = true;
    public string shareURL = string.Empty;
    public int pictureSize = 256;

    public static bool IsInitialized() => false;

    /// <summary>
    /// The constant false makes BackEndManager.OnScore drop the scores it hears as messages; its
    /// AddScore and PostBest do not ask.
    /// </summary>
    public static bool IsLoggedIn() => false;

    public void Login()
    {
    }
}
