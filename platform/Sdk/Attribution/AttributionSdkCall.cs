namespace Dumbwaiter.Sdk.Attribution;

/// <summary>One call that set the attribution service up or changed its state, as it was kept.</summary>
public sealed record AttributionSdkCall(DateTime Utc, string Name, IReadOnlyDictionary<string, object?> Arguments);
