namespace Dumbwaiter.Sdk.Attribution;

/// <summary>One event as the attribution service keeps it: when, what, and its attributes.</summary>
public sealed record AttributionEvent(DateTime Utc, string Name, IReadOnlyDictionary<string, object?> Attributes);
