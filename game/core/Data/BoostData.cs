namespace Dumbwaiter.Game.Core.Data;

/// <summary>The running income boosts: the video boost's seconds and the item boosts.</summary>
public sealed class BoostData
{
    public int boostRemaining;
    public List<Boost> boosts = new();
}
