using Dumbwaiter.Engine.UI;

namespace Morla.Backend;

/// <summary>A friend of the logged-in player on the social network.</summary>
public sealed class FriendData
{
    public string userID = string.Empty;
    public string name = string.Empty;
    public Sprite? picture;
}
