namespace Dumbwaiter.Desktop.Figures;

/// <summary>Which outfit and props a figure wears.</summary>
internal enum FigureRole
{
    Cook,
    Waiter,
    Manager,
}
