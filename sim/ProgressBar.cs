using System.Diagnostics;
using System.Globalization;

namespace Dumbwaiter.Sim;

/// <summary>One line on stderr redrawn in place: the share done, the players finished and the wall time so far.</summary>
internal sealed class ProgressBar
{
    private const int Width = 30;

    private readonly TextWriter _output;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last = -1;

    public ProgressBar(TextWriter output)
    {
        _output = output;
    }

    public void Show(double done, int finished, int players)
    {
        // At most four redraws a second, however many players report.
        long now = _watch.ElapsedMilliseconds / 250;
        if (now == _last && finished < players)
        {
            return;
        }

        _last = now;
        int filled = (int)Math.Round(Math.Clamp(done, 0, 1) * Width);
        _output.Write(string.Create(
            CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string(' ', Width - filled)}] {done * 100,3:0}% {finished}/{players} players, {_watch.Elapsed.TotalSeconds:0} s"));
    }

    public void Done() => _output.WriteLine();
}
