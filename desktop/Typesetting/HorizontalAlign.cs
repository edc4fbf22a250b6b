/*
 * Horizontal placement choices for typesetting; default is Left, so reordering changes unset
 * values.
 */
namespace Dumbwaiter.Desktop.Typesetting;

internal enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
