namespace Dumbwaiter.Game.Scenes;

/// <summary>Where a tutorial hint's arrow comes from towards the thing it names.</summary>
public enum HintFrom
{
    Above,
    Below,
    Right,
}
