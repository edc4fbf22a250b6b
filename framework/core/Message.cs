namespace Morla.Core;

/// <summary>A named notification on the bus; the sender is held weakly so posting never keeps it alive.</summary>
public sealed class Message
{
    private readonly WeakReference<object>? _sender;

    public Message(string id, object? sender = null, Dictionary<string, object?>? data = null)
    {
        ID = id;
        this.data = data;
        _sender = sender is null ? null : new WeakReference<object>(sender);
    }

    public string ID { get; }

    public Dictionary<string, object?>? data { get; }

    /// <summary>The poster, or null when there was none or it has been collected.</summary>
    public object? sender => _sender is not null && _sender.TryGetTarget(out object? target) ? target : null;

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>; a value of another type counts as missing.</summary>
    public bool TryGet<T>(string key, out T value)
    {
        if (data is not null && data.TryGetValue(key, out object? raw) && raw is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return false;
    }
}
