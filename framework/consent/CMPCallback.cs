namespace Morla.Consent;

/// <summary>Answer to a consent-notice request: true when the notice was shown and has been hidden, false when none was needed.</summary>
public delegate void CMPCallback(bool consentShown);
