namespace Dumbwaiter.Engine.Rendering;

/// <summary>
/// Marks a graphic that stays put at the back of the picture (a room's wall, a band behind the
/// buttons): a renderer may keep it drawn from frame to frame and draw it again only when it
/// changes, as long as nothing drawn before it reaches over it.
/// </summary>
public sealed class Backdrop : Component
{
}
