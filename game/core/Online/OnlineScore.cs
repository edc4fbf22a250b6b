using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Morla.Backend;

namespace Dumbwaiter.Game.Core.Online;

/// <summary>
/// While the player is online, registers them at the service when the game scene starts and
/// posts the game's best (best income per second, floors, cash earned) as a score: at most once
/// a minute, and only when the best income or the floors changed since the post the service last
/// took in. Offline it does nothing at all.
/// </summary>
public sealed class OnlineScore : Component
{
    /// <summary>Seconds of real time between two posts, at the least.</summary>
    public const double PostInterval = 60;

    // The best is looked at once a second; between those a frame only compares two numbers.
    private const double LookInterval = 1;

    // What the service last took in, and when the next post may go: kept over scene rebuilds
    // (a language switch, an import), so a rebuilt scene does not post the same best again.
    private static readonly ContextLocal<double> s_nextPost = new();
    private static readonly ContextLocal<double> s_postedIncome = new(static () => double.NaN);
    private static readonly ContextLocal<int> s_postedFloors = new(static () => -1);

    private double _nextLook;
    private bool _posting;
    private Action<bool>? _answered;
    private double _sendingIncome;
    private int _sendingFloors;

    /// <summary>Posts the service took in from this scene.</summary>
    public int Posted { get; private set; }

    protected override void Start()
    {
        BackEndManager.Online();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // Back from the background: a registration that found no service is tried again.
        if (!pauseStatus && BackEndManager.Instance is { Registered: false, Registering: false })
        {
            BackEndManager.Online()?.Register();
        }
    }

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartup;
        if (_posting || now < _nextLook)
        {
            return;
        }

        _nextLook = now + LookInterval;
        if (now < s_nextPost.Value || !OnlineSetting.Enabled || BackEndManager.Instance is not { Registered: true } client
            || GameManager.Instance.database is not { } database || database.restaurant.Count == 0)
        {
            return;
        }

        double income = database.statistics.bestIncomePerSecond;
        int floors = database.restaurant[Math.Clamp(database.targetRestaurant, 0, database.restaurant.Count - 1)].kitchen.Count;
        if (income == s_postedIncome.Value && floors == s_postedFloors.Value)
        {
            return;
        }

        _posting = true;
        s_nextPost.Value = now + PostInterval;
        _sendingIncome = income;
        _sendingFloors = floors;
        client.PostBest(income, floors, database.statistics.cashEarned, _answered ??= Answered);
    }

    private void Answered(bool heard)
    {
        _posting = false;
        if (heard)
        {
            s_postedIncome.Value = _sendingIncome;
            s_postedFloors.Value = _sendingFloors;
            Posted++;
        }
    }
}
