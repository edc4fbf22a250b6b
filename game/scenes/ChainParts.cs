using Dumbwaiter.Engine;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Scenes;

/// <summary>What the chain's builder made that the screens' builders attach to.</summary>
public sealed record ChainParts(RestaurantController Restaurant, BoostManager Boost, Transform Hud, Transform Popups, Transform Effects);
