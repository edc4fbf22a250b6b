namespace Dumbwaiter.Engine.Audio;

/// <summary>Every clip one game started, in order; tests read it.</summary>
public sealed class AudioLogState
{
    private const int Kept = 10_000;

    // Room for all that is kept up front: a sound played during play never grows the list.
    private readonly List<string> _played = new(Kept + 1);

    public IReadOnlyList<string> Played => _played;

    public bool Contains(string clip) => _played.Contains(clip);

    public int Count(string clip) => _played.Count(c => c == clip);

    public void Clear() => _played.Clear();

    internal void Record(string clip)
    {
        if (_played.Count == Kept + 1)
        {
            _played.RemoveRange(0, Kept / 2);
        }

        _played.Add(clip);
    }
}
