namespace Dumbwaiter.Game.Scenes;

/// <summary>The game's characters, stored in <see cref="Engine.Animation.Figure.Kind"/> for the host's drawer.</summary>
public enum FigureKind
{
    Cook,
    Waiter,
    Manager,
}
