namespace Dumbwaiter.Game.Core;

/// <summary>How amounts of 1000 and more are written.</summary>
public enum NumberNotation
{
    /// <summary>A letter per power of 1000: 12.3K, 4.5aa.</summary>
    Letters = 0,

    /// <summary>Three significant digits and a power of ten: 1.23e15.</summary>
    Scientific = 1,

    /// <summary>Like scientific with the power a multiple of three: 123e12.</summary>
    Engineering = 2,
}
