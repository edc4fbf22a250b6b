namespace Morla.Consent;

/// <summary>The answer of a tracking-transparency request ("authorized" or "not-authorized").</summary>
public delegate void TransparencyManagerCallback(string status);
