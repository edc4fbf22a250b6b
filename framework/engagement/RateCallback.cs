namespace Morla.Engagement;

/// <summary>Told whether the player went on to rate.</summary>
public delegate void RateCallback(bool rated);
