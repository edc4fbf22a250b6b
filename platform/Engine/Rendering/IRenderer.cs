using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Engine.Rendering;

/// <summary>
/// Consumes the frame's picture as <see cref="SceneDrawer"/> walks the canvases: one call per
/// visible graphic or figure, in drawing order, with clip rectangles around masked subtrees.
/// The desktop draws with it; tests can record it.
/// </summary>
public interface IRenderer
{
    void DrawImage(Image image, in DrawState state);

    void DrawGradient(Gradient gradient, in DrawState state);

    void DrawText(Text text, in DrawState state);

    void DrawFigure(Figure figure, in DrawState state);

    /// <summary>Limits what follows to <paramref name="rect"/> (canvas space), within any outer clip.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
