namespace Morla.Core.UI;

/// <summary>Told how a popup was closed and what it hands back.</summary>
public delegate void PopupClosed(bool cancelled, object[]? outData);
