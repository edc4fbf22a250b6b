using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>One flying coin: curves through its path and credits its share when it lands.</summary>
public sealed class CoinItem : Component
{
    /// <summary>A coin takes the next point this close to the current one (0.1 units).</summary>
    public const float ArrivalDistance = 0.1f * Constant.unitPixels;

    public double cash;
    public int nodeIndex;
    public bool movement;
    public Vector3[] path = [];
    public float movementSpeed = 6f;

    /// <summary>The pool that launched this coin.</summary>
    public CoinItemPool? owner;

    public void Init(Vector3[] path, double cash)
    {
        this.path = path;
        this.cash = cash;
        nodeIndex = 0;
        movement = path.Length > 0;
    }

    protected override void Update()
    {
        if (!movement)
        {
            return;
        }

        Vector3 target = path[nodeIndex];
        Transform.Position = VectorMath.Slerp(Transform.Position, target, Time.DeltaTime * movementSpeed);
        if (Vector3.Distance(Transform.Position, target) >= ArrivalDistance)
        {
            return;
        }

        nodeIndex++;
        if (nodeIndex < path.Length)
        {
            return;
        }

        movement = false;
        GameManager.Instance.SetCash(cash);
        SoundManager.Instance.Play(SoundManager.Cash);
        ObjectPool.Despawn(GameObject);
    }

    /// <summary>Lands at once: the app is leaving and the save must hold this coin's share.</summary>
    public void Settle()
    {
        if (!movement)
        {
            return;
        }

        movement = false;
        GameManager.Instance.SetCash(cash);
        ObjectPool.Despawn(GameObject);
    }

    protected override void OnDisable()
    {
        cash = 0;
        nodeIndex = 0;
        movement = false;
    }
}
