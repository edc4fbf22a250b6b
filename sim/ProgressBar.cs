using System.Globalization;

namespace Dumbwaiter.Sim;

/// <summary>One line on stderr redrawn in place: the share done and the simulated hours reached.</summary>
internal sealed class ProgressBar
{
    private const int Width = 30;

    private readonly TextWriter _output;
    private readonly double _hours;

    public ProgressBar(TextWriter output, double hours)
    {
        _output = output;
        _hours = hours;
    }

    public void Show(double done)
    {
        int filled = (int)Math.Round(done * Width);
        _output.Write(string.Create(
            CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string(' ', Width - filled)}] {done * 100,3:0}% {done * _hours:0.0}/{_hours:0.#} h"));
    }

    public void Done() => _output.WriteLine();
}
