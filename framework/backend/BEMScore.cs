namespace Morla.Backend;

/// <summary>One level score of the player, as the service lists it.</summary>
public sealed class BEMScore
{
    public int l;
    public int s;
    public int x;
}
