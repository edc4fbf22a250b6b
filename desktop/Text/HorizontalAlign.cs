/*
 * Horizontal placement choices, a separate type from the enum in Typesetting.
 */
namespace Dumbwaiter.Desktop.Text;

internal enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
