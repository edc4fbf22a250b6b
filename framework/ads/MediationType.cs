namespace Morla.Ads;

/// <summary>Where the next provider search starts after a show.</summary>
public enum MediationType
{
    FirstServed = 0,
    Sequential = 1,
    Random = 2,
}
