using System.Collections;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// Pays cash out as a burst of coins flying from here to a target; each coin carries the rounded
/// share and credits it when it lands, so the total is <see cref="itemCount"/> × that share.
/// </summary>
public sealed class CoinItemPool : Component
{
    public WaitForSeconds waitForSeconds = null!;
    public int itemCount = 8;
    public float randomRadius = 60f;
    public float spawnDeltaTime = 0.05f;
    public Transform coinParent = null!;
    public Prefab coinPrefab = null!;

    // Payouts still launching, launched by one routine that lives as long as the pool is on, so
    // a payout (one at every sale) starts no routine of its own.
    private readonly List<Burst> _bursts = new(4);

    // Shares of coins not launched yet; credited at once if the app leaves mid-payout.
    private double _unlaunched;
    private DataManager? _data;

    protected override void Awake()
    {
        waitForSeconds = new WaitForSeconds(spawnDeltaTime);
        _data = DataManager.Current;
        if (_data is not null)
        {
            _data.Saving += Settle;
            _data.PendingCash += Pending;
        }
    }

    protected override void OnDestroy()
    {
        if (_data is not null)
        {
            _data.Saving -= Settle;
            _data.PendingCash -= Pending;
        }
    }

    protected override void OnEnable() => StartCoroutine(Launch());

    // Switched off, the payouts stop launching, as routines stop with their object.
    protected override void OnDisable() => _bursts.Clear();

    /// <summary>Launches the first coin now and the others one every <see cref="spawnDeltaTime"/>.</summary>
    public void Pool(Transform target, double cash)
    {
        if (!GameObject.ActiveInHierarchy || itemCount <= 0)
        {
            return;
        }

        SoundManager.Instance.Play(SoundManager.Collect);
        double share = Math.Round(cash / itemCount, MidpointRounding.ToEven);
        _unlaunched += share * itemCount;
        var burst = new Burst { Target = target, Share = share, Left = itemCount };
        if (LaunchNext(ref burst))
        {
            _bursts.Add(burst);
        }
    }

    /// <summary>Credits every share still in the air or waiting to launch, before the save is written.</summary>
    public void Settle()
    {
        _bursts.Clear();
        if (_unlaunched != 0)
        {
            GameManager.Instance.SetCash(_unlaunched);
            _unlaunched = 0;
        }

        for (int i = coinParent.ChildCount - 1; i >= 0; i--)
        {
            coinParent.GetChild(i).GameObject.GetComponent<CoinItem>()?.Settle();
        }
    }

    /// <summary>Cash paid out but not landed yet: the coins waiting to launch and those in the air.</summary>
    public double Pending()
    {
        double pending = _unlaunched;
        for (int i = coinParent.ChildCount - 1; i >= 0; i--)
        {
            // Pools may share the parent: each counts only its own coins.
            if (coinParent.GetChild(i).GameObject.GetComponent<CoinItem>() is { movement: true } coin && coin.owner == this)
            {
                pending += coin.cash;
            }
        }

        return pending;
    }

    private IEnumerator Launch()
    {
        while (true)
        {
            for (int i = 0; i < _bursts.Count; i++)
            {
                Burst burst = _bursts[i];
                if (Time.FrameCount > burst.LaunchedFrame && Time.GameTime >= burst.NextAt)
                {
                    if (!LaunchNext(ref burst))
                    {
                        _bursts.RemoveAt(i--);
                        continue;
                    }
                }

                _bursts[i] = burst;
            }

            yield return null;
        }
    }

    /// <summary>Sends one coin of the burst on its way; false when none is left to launch after it.</summary>
    private bool LaunchNext(ref Burst burst)
    {
        _unlaunched -= burst.Share;
        Vector3 origin = Transform.Position;
        var start = new Vector3(
            Rng.Range(origin.X - randomRadius, origin.X + randomRadius),
            Rng.Range(origin.Y - randomRadius, origin.Y + randomRadius),
            0f);
        GameObject coin = ObjectPool.Spawn(coinPrefab, origin, Vector3.Zero);
        coin.Transform.SetParent(coinParent, worldPositionStays: true);
        coin.Transform.LocalScale = Vector3.One;
        CoinItem item = coin.GetComponent<CoinItem>()!;

        // A pooled coin keeps its path array for the next flight. It comes up to its target from
        // straight below, so it lands on the icon without crossing the counter beside it.
        Vector3[] path = item.path.Length == 3 ? item.path : new Vector3[3];
        Vector3 target = burst.Target.Position;
        path[0] = start;
        path[1] = new Vector3(target.X, target.Y - ApproachHeight, target.Z);
        path[2] = target;
        item.Init(path, burst.Share);
        item.owner = this;
        burst.Left--;
        burst.LaunchedFrame = Time.FrameCount;
        burst.NextAt = Time.GameTime + waitForSeconds.Seconds;
        return burst.Left > 0;
    }

    /// <summary>Canvas pixels of the last, straight climb to the target.</summary>
    public const float ApproachHeight = 140f;

    private struct Burst
    {
        public Transform Target;
        public double Share;
        public int Left;
        public int LaunchedFrame;
        public double NextAt;
    }
}
