using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Scenes;

/// <summary>The places of the top bar and the building that the chain's and the screens' builders fill.</summary>
public sealed record BuildingParts(Transform CoinIcon, BuildingView View, Transform Roof, RectTransform Sign, Transform FloorShopSlot, Transform DiningRoom);
