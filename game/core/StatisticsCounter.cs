using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Game.Core.Data;
using Morla.Core;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// Keeps the save's <see cref="Statistics"/> current: play time every frame, the sales of the
/// last minute for the best income, and the rewarded videos the ad manager reports.
/// The other counts are added where their events happen.
/// </summary>
public sealed class StatisticsCounter : Component
{
    /// <summary>Seconds of sales the income is averaged over.</summary>
    public const int Window = 60;

    private const string RewardedVideoMessage = "AnalyticsManager.TrackRewardedVideo";

    private static readonly ContextLocal<StatisticsCounter?> s_current = new();

    // Sales per whole second of play, the last minute of them.
    private readonly double[] _sales = new double[Window];
    private MessageObserver? _videoObserver;
    private long _second;
    private double _windowSum;
    private double _played;

    // Play time not yet in the record: it goes in when the record is saved or shown, so a frame
    // alone does not make the live record differ from the stored one.
    private double _unsaved;
    private DataManager? _data;

    /// <summary>The live counter, or null in a scene without one.</summary>
    public static StatisticsCounter? Current => s_current.Value;

    /// <summary>Sales per second over the last minute of play (less at the very start).</summary>
    public double SalesPerSecond => _windowSum / Math.Clamp(_played, 1, Window);

    private static Statistics? Record => GameManager.Instance.database?.statistics;

    /// <summary>The dining room sold for <paramref name="paid"/>.</summary>
    public static void Sold(double paid)
    {
        if (paid <= 0 || s_current.Value is not { } current)
        {
            return;
        }

        current._sales[current._second % Window] += paid;
        current._windowSum += paid;
        if (Record is { } record)
        {
            record.cashEarned += paid;
            record.cashFromSales += paid;
        }
    }

    protected override void Awake()
    {
        s_current.Value = this;
        _videoObserver = static _ =>
        {
            if (Record is { } record)
            {
                record.videosWatched++;
            }
        };
        MessageManager.main.AddObserver(RewardedVideoMessage, _videoObserver);
    }

    protected override void Start()
    {
        _data = GameObject.FindObjectOfType<DataManager>();
        if (_data is not null)
        {
            _data.Writing += Flush;
        }
    }

    /// <summary>Writes the play time counted so far into the record.</summary>
    public void Flush()
    {
        if (_unsaved > 0 && Record is { } record)
        {
            record.timePlayed += _unsaved;
        }

        _unsaved = 0;
    }

    protected override void OnDestroy()
    {
        if (_data is not null)
        {
            _data.Writing -= Flush;
        }

        if (_videoObserver is not null)
        {
            MessageManager.main.RemoveObserver(RewardedVideoMessage, _videoObserver);
        }

        if (s_current.Value == this)
        {
            s_current.Value = null;
        }
    }

    protected override void Update()
    {
        if (Record is not { } record)
        {
            return;
        }

        float delta = Time.UnscaledDeltaTime;
        _unsaved += delta;
        _played += delta;
        long second = (long)_played;
        while (_second < second)
        {
            _second++;
            int slot = (int)(_second % Window);
            _windowSum -= _sales[slot];
            _sales[slot] = 0;

            // Once a second, so a lucky frame does not count as a rate.
            double idle = GameManager.Instance.Selected.idleCash;
            record.bestIncomePerSecond = Math.Max(record.bestIncomePerSecond, Math.Max(SalesPerSecond, idle));
        }
    }
}
