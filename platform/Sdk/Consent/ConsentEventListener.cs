/*
 * Keeps one chain of handlers for each consent event type and calls the right chain when an event
 * is raised. The public events hold nothing themselves: their accessors pass a fixed type to Add
 * or Remove, which change that type's slot in a shared array. Raise finds the slot from the type
 * inside the args, so a single method serves all the events. An event with no handlers is silently
 * skipped, and nothing is stored for handlers that attach later.
 */
namespace Dumbwaiter.Sdk.Consent;

/// <summary>
/// Receives the consent platform's events once it is registered with
/// <see cref="ConsentPlatform.AddEventListener"/>; handlers may be attached before that.
/// </summary>
public sealed class ConsentEventListener
{
    /// <summary>
    /// Slots are found by casting the enum to int, while the length is the number of its members.
    /// The members must therefore be numbered from 0 without gaps: three members valued 0, 1 and 5
    /// would give three slots, and index 5 would throw. A null slot means no handlers.
    /// </summary>
    private readonly EventHandler<ConsentEventArgs>?[] _handlers = new EventHandler<ConsentEventArgs>?[Enum.GetValues<ConsentEventType>().Length];

    /// <summary>
    /// Each event follows this pattern, and both accessors must name the same type; if they
    /// differed, a handler could be attached but never detached. A new event needs its enum member
    /// and a pair like this one, while the array grows by itself.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? ConsentChanged
    {
        add => Add(ConsentEventType.ConsentChanged, value);
        remove => Remove(ConsentEventType.ConsentChanged, value);
    }

    /// <summary>
    /// A handler attached after this was raised is not called for it, so attach before registering
    /// the listener if it must not be missed.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? Ready
    {
        add => Add(ConsentEventType.Ready, value);
        remove => Remove(ConsentEventType.Ready, value);
    }

    public event EventHandler<ConsentEventArgs>? ShowNotice
    {
        add => Add(ConsentEventType.ShowNotice, value);
        remove => Remove(ConsentEventType.ShowNotice, value);
    }

    public event EventHandler<ConsentEventArgs>? HideNotice
    {
        add => Add(ConsentEventType.HideNotice, value);
        remove => Remove(ConsentEventType.HideNotice, value);
    }

    public event EventHandler<ConsentEventArgs>? NoticeClickAgree
    {
        add => Add(ConsentEventType.NoticeClickAgree, value);
        remove => Remove(ConsentEventType.NoticeClickAgree, value);
    }

    public event EventHandler<ConsentEventArgs>? NoticeClickMoreInfo
    {
        add => Add(ConsentEventType.NoticeClickMoreInfo, value);
        remove => Remove(ConsentEventType.NoticeClickMoreInfo, value);
    }

    public event EventHandler<ConsentEventArgs>? NoticeClickViewSPIPurposes
    {
        add => Add(ConsentEventType.NoticeClickViewSPIPurposes, value);
        remove => Remove(ConsentEventType.NoticeClickViewSPIPurposes, value);
    }

    /// <summary>
    /// Raising this reaches only its own slot. It does not raise ConsentChanged as well; that takes
    /// a separate Raise.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? PreferencesClickAgreeToAll
    {
        add => Add(ConsentEventType.PreferencesClickAgreeToAll, value);
        remove => Remove(ConsentEventType.PreferencesClickAgreeToAll, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickDisagreeToAll
    {
        add => Add(ConsentEventType.PreferencesClickDisagreeToAll, value);
        remove => Remove(ConsentEventType.PreferencesClickDisagreeToAll, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickViewVendors
    {
        add => Add(ConsentEventType.PreferencesClickViewVendors, value);
        remove => Remove(ConsentEventType.PreferencesClickViewVendors, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickViewSPIPurposes
    {
        add => Add(ConsentEventType.PreferencesClickViewSPIPurposes, value);
        remove => Remove(ConsentEventType.PreferencesClickViewSPIPurposes, value);
    }

    /// <summary>
    /// One of three separate save events, beside those for SPI purposes and vendors. Code that must
    /// hear every save has to attach to all three.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? PreferencesClickSaveChoices
    {
        add => Add(ConsentEventType.PreferencesClickSaveChoices, value);
        remove => Remove(ConsentEventType.PreferencesClickSaveChoices, value);
    }

    /// <summary>
    /// The args have no field for the purpose, so a handler learns that one was agreed to but not
    /// which.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? PreferencesClickPurposeAgree
    {
        add => Add(ConsentEventType.PreferencesClickPurposeAgree, value);
        remove => Remove(ConsentEventType.PreferencesClickPurposeAgree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickPurposeDisagree
    {
        add => Add(ConsentEventType.PreferencesClickPurposeDisagree, value);
        remove => Remove(ConsentEventType.PreferencesClickPurposeDisagree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickCategoryAgree
    {
        add => Add(ConsentEventType.PreferencesClickCategoryAgree, value);
        remove => Remove(ConsentEventType.PreferencesClickCategoryAgree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickCategoryDisagree
    {
        add => Add(ConsentEventType.PreferencesClickCategoryDisagree, value);
        remove => Remove(ConsentEventType.PreferencesClickCategoryDisagree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickSPIPurposeAgree
    {
        add => Add(ConsentEventType.PreferencesClickSPIPurposeAgree, value);
        remove => Remove(ConsentEventType.PreferencesClickSPIPurposeAgree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickSPIPurposeDisagree
    {
        add => Add(ConsentEventType.PreferencesClickSPIPurposeDisagree, value);
        remove => Remove(ConsentEventType.PreferencesClickSPIPurposeDisagree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickSPICategoryAgree
    {
        add => Add(ConsentEventType.PreferencesClickSPICategoryAgree, value);
        remove => Remove(ConsentEventType.PreferencesClickSPICategoryAgree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickSPICategoryDisagree
    {
        add => Add(ConsentEventType.PreferencesClickSPICategoryDisagree, value);
        remove => Remove(ConsentEventType.PreferencesClickSPICategoryDisagree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickSPIPurposeSaveChoices
    {
        add => Add(ConsentEventType.PreferencesClickSPIPurposeSaveChoices, value);
        remove => Remove(ConsentEventType.PreferencesClickSPIPurposeSaveChoices, value);
    }

    /// <summary>
    /// Agreeing and disagreeing are separate events, but one handler may be attached to both and
    /// tell them apart by args.Type.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? PreferencesClickVendorAgree
    {
        add => Add(ConsentEventType.PreferencesClickVendorAgree, value);
        remove => Remove(ConsentEventType.PreferencesClickVendorAgree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickVendorDisagree
    {
        add => Add(ConsentEventType.PreferencesClickVendorDisagree, value);
        remove => Remove(ConsentEventType.PreferencesClickVendorDisagree, value);
    }

    public event EventHandler<ConsentEventArgs>? PreferencesClickVendorSaveChoices
    {
        add => Add(ConsentEventType.PreferencesClickVendorSaveChoices, value);
        remove => Remove(ConsentEventType.PreferencesClickVendorSaveChoices, value);
    }

    public event EventHandler<ConsentEventArgs>? HidePreferences
    {
        add => Add(ConsentEventType.HidePreferences, value);
        remove => Remove(ConsentEventType.HidePreferences, value);
    }

    public event EventHandler<ConsentEventArgs>? ShowPreferences
    {
        add => Add(ConsentEventType.ShowPreferences, value);
        remove => Remove(ConsentEventType.ShowPreferences, value);
    }

    public event EventHandler<ConsentEventArgs>? SyncDone
    {
        add => Add(ConsentEventType.SyncDone, value);
        remove => Remove(ConsentEventType.SyncDone, value);
    }

    /// <summary>
    /// Failure has its own slot, so a handler waiting only on SyncDone hears nothing when this is
    /// raised.
    /// </summary>
    public event EventHandler<ConsentEventArgs>? SyncError
    {
        add => Add(ConsentEventType.SyncError, value);
        remove => Remove(ConsentEventType.SyncError, value);
    }

    public event EventHandler<ConsentEventArgs>? LanguageUpdated
    {
        add => Add(ConsentEventType.LanguageUpdated, value);
        remove => Remove(ConsentEventType.LanguageUpdated, value);
    }

    public event EventHandler<ConsentEventArgs>? LanguageUpdateFailed
    {
        add => Add(ConsentEventType.LanguageUpdateFailed, value);
        remove => Remove(ConsentEventType.LanguageUpdateFailed, value);
    }

    /// <summary>Calls the handlers of <paramref name="type"/> with <paramref name="args"/>.</summary>
    internal void Raise(object sender, ConsentEventArgs args) => _handlers[(int)args.Type]?.Invoke(sender, args);

    /// <summary>Number of handlers attached to <paramref name="type"/> (diagnostics and tests).</summary>
    public int HandlerCount(ConsentEventType type) => _handlers[(int)type]?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Combine takes null on either side: an empty slot becomes the handler, and a null handler
    /// leaves the slot as it was. Repeats are kept, so attaching the same handler twice makes
    /// HandlerCount 2 and each Raise calls it twice. Handlers run in the order they were attached,
    /// and one that throws keeps the later ones from running.
    /// </summary>
    private void Add(ConsentEventType type, EventHandler<ConsentEventArgs>? handler) =>
        _handlers[(int)type] = (EventHandler<ConsentEventArgs>?)Delegate.Combine(_handlers[(int)type], handler);

    /// <summary>
    /// Takes off one match, the last one attached, so a handler added twice needs two removals.
    /// Matching is by method and target, so a lambda must be kept in a variable to be removed
    /// later. An unknown handler changes nothing, and removing the last one sets the slot back to
    /// null, which Raise and HandlerCount treat as empty. Delegates are immutable, so a removal
    /// made while Raise is running takes effect from the next Raise.
    /// </summary>
    private void Remove(ConsentEventType type, EventHandler<ConsentEventArgs>? handler) =>
        _handlers[(int)type] = (EventHandler<ConsentEventArgs>?)Delegate.Remove(_handlers[(int)type], handler);
}
