namespace Morla.Core.UI;

/// <summary>One queued toast: its text and how many seconds it stays.</summary>
public sealed record AToast(string msg, float time);
