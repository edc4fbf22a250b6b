using System.Numerics;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Screens;

/// <summary>What a sale in the dining room shows: the paid amount jumping up and coins flying to the cash counter.</summary>
public sealed class SaleEffects : Component
{
    public Prefab jumpCashPrefab = null!;
    public Transform jumpCashPosition = null!;

    /// <summary>Coins that fly from the serving point to the cash counter at each sale; they carry nothing, the sale pays.</summary>
    public CoinItemPool? saleCoins;

    public Transform? saleCoinsTarget;

    public void Show(double paid)
    {
        GameObject label = ObjectPool.Spawn(jumpCashPrefab, jumpCashPosition.Position, Vector3.Zero);
        label.Transform.SetParent(jumpCashPosition, worldPositionStays: true);
        label.Transform.LocalScale = Vector3.One;
        label.GetComponent<JumpCash>()!.Init(paid);
        if (saleCoins is not null && saleCoinsTarget is not null)
        {
            saleCoins.Pool(saleCoinsTarget, 0);
        }
    }
}
