/*
 * Vertical placement choices; a field left unset reads as Top, value zero.
 */
namespace Dumbwaiter.Desktop.Text;

internal enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
