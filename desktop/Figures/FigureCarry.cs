namespace Dumbwaiter.Desktop.Figures;

/// <summary>What the hands hold in a pose.</summary>
internal enum FigureCarry
{
    None,
    Dish,
    Tray,
    Spoon,
    Pan,
}
