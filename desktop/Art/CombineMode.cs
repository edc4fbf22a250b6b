/*
 * Lists union, subtract and intersect as choices of set operation.
 */
namespace Dumbwaiter.Desktop.Art;

internal enum CombineMode
{
    Union,
    Subtract,
    Intersect,
}
