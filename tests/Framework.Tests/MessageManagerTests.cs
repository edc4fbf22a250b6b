/*
 * Checks the notification centre: observers are registered under a message name and called in the
 * order they were added, inside the post itself. Observers append to one shared list, so the list
 * shows both who was called and in which order. The host is started anew for every test, and the
 * message manager is reached through its static instance. The last part checks that a message does
 * not keep its sender alive.
 */
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core;

namespace Framework.Tests;

public sealed class MessageManagerTests : IDisposable
{
    private const string Name = "Test.Message";

    private readonly TestHost _host = TestHost.Start();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnObserverAddedTwiceIsCalledTwiceAndOnceAfterOneRemoval()
    {
        MessageManager.main.AddObserver(Name, OnFirst);
        // Nothing filters repeats: two registrations mean two calls, and a removal takes away one
        // of them.
        MessageManager.main.AddObserver(Name, OnFirst);
        MessageManager.Post(Name);
        Assert.Equal(new[] { "first", "first" }, _calls);

        _calls.Clear();
        MessageManager.main.RemoveObserver(Name, OnFirst);
        MessageManager.Post(Name);
        Assert.Equal(new[] { "first" }, _calls);
    }

    [Fact]
    public void RemovalTakesTheLastAddedEqualObserver()
    {
        // The recorders share a method but are different targets, so their delegates are unequal
        // unless they come from the same recorder.
        var other = new MessageManagerTests.Recorder(_calls, "other");
        MessageManager.main.AddObserver(Name, new Recorder(_calls, "a").Observe);
        MessageManager.main.AddObserver(Name, other.Observe);
        MessageManager.main.AddObserver(Name, OnFirst);
        MessageManager.main.AddObserver(Name, other.Observe);

        // A fresh delegate of the same target and method is the same observer.
        MessageManager.main.RemoveObserver(Name, new MessageObserver(other.Observe));
        MessageManager.Post(Name);

        // The list was a, other, first, other. Removal takes the last match and leaves a, other,
        // first; taking the first match would have left a, first, other.
        Assert.Equal(new[] { "a", "other", "first" }, _calls);
    }

    [Fact]
    public void AThrowingObserverStopsDeliveryAndTheErrorReachesThePoster()
    {
        MessageManager.main.AddObserver(Name, OnFirst);
        MessageManager.main.AddObserver(Name, _ => throw new InvalidOperationException("boom"));
        MessageManager.main.AddObserver(Name, new Recorder(_calls, "after").Observe);

        var error = Assert.Throws<InvalidOperationException>(() => MessageManager.Post(Name));

        Assert.Equal("boom", error.Message);
        // The first observer had already run and is not undone, and the one registered after the
        // throwing one is never reached.
        Assert.Equal(new[] { "first" }, _calls);
    }

    [Fact]
    public void AMessageNobodyObservesOnlyLogsItsPosting()
    {
        MessageManager.main.AddObserver(Name, OnFirst);
        MessageManager.main.RemoveObserver(Name, OnFirst);
        // Removing from an unknown name is harmless and must not create an entry for it, as the
        // last check shows.
        MessageManager.main.RemoveObserver("Never.Registered", OnFirst);
        Debug.ClearCapture();

        MessageManager.Post(Name);
        // An empty or null name is dropped before the posting is logged, so the single line
        // expected below comes from the named post.
        MessageManager.main.PostNotification(string.Empty);
        MessageManager.main.PostNotification((string?)null);

        Assert.Empty(_calls);
        Assert.Equal(new[] { "MessageManager:Posting Notification [" + Name + "]" }, Debug.Lines);
        // The name keeps its entry after its last observer is gone.
        Assert.True(MessageManager.main.observers.ContainsKey(Name));
        Assert.False(MessageManager.main.observers.ContainsKey("Never.Registered"));
    }

    [Fact]
    public void ADeliveredMessageCarriesItsDataAndAWeakSender()
    {
        Message? received = null;
        MessageManager.main.AddObserver(Name, m => received = m);
        Debug.ClearCapture();
        object sender = new();

        // The callback entry holds a string on purpose: asking for it as an Action must give false
        // rather than throw.
        MessageManager.Post(Name, sender, new Dictionary<string, object?> { ["callback"] = "not a callback", ["level"] = 3 });

        Assert.NotNull(received);
        Assert.Same(sender, received.sender);
        Assert.True(received.TryGet("level", out int level));
        Assert.Equal(3, level);
        Assert.False(received.TryGet("callback", out Action? _));
        Assert.Contains("MessageManager:Notification posted!", Debug.Lines);
        Assert.False(WeakSenderKeepsAlive());
    }

    // In its own method so no local of the caller keeps the sender reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool WeakSenderKeepsAlive()
    {
        Message message = MakeMessageWithTemporarySender();
        GC.Collect();
        // Collecting again after the finalizers have run also clears whatever they had kept
        // reachable.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return message.sender is not null;
    }

    /// <summary>
    /// The array has no other owner, so once this returns the message's weak reference is all that
    /// points to it. Inlining could leave a strong reference in the caller's frame and make the
    /// check fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Message MakeMessageWithTemporarySender() => new("Weak", new byte[1024]);

    private void OnFirst(Message message) => _calls.Add("first");

    private sealed class Recorder
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Recorder(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
        }

        public void Observe(Message message) => _calls.Add(_name);
    }
}
