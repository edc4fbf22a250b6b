namespace Morla.Core;

/// <summary>A bus handler. Delegates compare by target and method, so two made from the same object and handler are equal.</summary>
public delegate void MessageObserver(Message message);
