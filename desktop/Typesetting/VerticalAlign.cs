/*
 * Names where a block of text sits vertically inside its box.
 */
namespace Dumbwaiter.Desktop.Typesetting;

internal enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
