namespace Morla.Core;

/// <summary>A completion handler; it receives the future itself.</summary>
public delegate void FutureCallback<T>(IFuture<T> future);
