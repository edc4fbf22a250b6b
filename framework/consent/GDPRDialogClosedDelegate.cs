namespace Morla.Consent;

/// <summary>Called when the terms step is over (at once when no dialog was needed).</summary>
public delegate void GDPRDialogClosedDelegate();
