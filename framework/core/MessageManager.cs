using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Morla.Core;

/// <summary>
/// The game's publish/subscribe bus keyed by message name. Delivery is synchronous in the
/// poster's call; a message nobody observes is lost. No lock: post and register on the main thread.
/// </summary>
public sealed class MessageManager
{
    // One bus per game.
    private static readonly ContextLocal<MessageManager> s_main = new(static () => new MessageManager());

    private readonly Dictionary<string, List<MessageObserver>> _observers = new(StringComparer.Ordinal);

    internal MessageManager()
    {
    }

    public static MessageManager main => s_main.Value;

    /// <summary>The observer chains by name (read-only view, for diagnostics).</summary>
    public IReadOnlyDictionary<string, List<MessageObserver>> observers => _observers;

    public static void Post(string messageID, object? sender = null, Dictionary<string, object?>? data = null, bool mustDeliver = false) =>
        s_main.Value.PostNotification(messageID, sender, data, mustDeliver);

    /// <summary>Appends to the chain; the same observer added twice is called twice.</summary>
    public void AddObserver(string messageID, MessageObserver observer)
    {
        if (!_observers.TryGetValue(messageID, out List<MessageObserver>? chain))
        {
            chain = new List<MessageObserver>();
            _observers.Add(messageID, chain);
        }

        chain.Add(observer);
    }

    /// <summary>Removes the last-added equal observer; the name's entry stays even when its chain empties.</summary>
    public void RemoveObserver(string messageID, MessageObserver observer)
    {
        if (!_observers.TryGetValue(messageID, out List<MessageObserver>? chain))
        {
            return;
        }

        int index = chain.LastIndexOf(observer);
        if (index >= 0)
        {
            chain.RemoveAt(index);
        }
    }

    public void PostNotification(string? messageID, object? sender = null, Dictionary<string, object?>? data = null, bool mustDeliver = false)
    {
        if (string.IsNullOrEmpty(messageID))
        {
            return;
        }

        PostNotification(new Message(messageID, sender, data), mustDeliver);
    }

    /// <summary>Calls every observer of the name in order; one that throws stops delivery and the error reaches the poster.</summary>
    public void PostNotification(Message message, bool mustDeliver = false)
    {
        _ = mustDeliver;
        Debug.Log("MessageManager:Posting Notification [" + message.ID + "]");
        if (!_observers.TryGetValue(message.ID, out List<MessageObserver>? chain) || chain.Count == 0)
        {
            return;
        }

        Debug.Log("MessageManager:Notification posted!");

        // A snapshot, so observers that register or leave while being called do not upset the walk.
        MessageObserver[] snapshot = chain.ToArray();
        foreach (MessageObserver observer in snapshot)
        {
            observer(message);
        }
    }
}
