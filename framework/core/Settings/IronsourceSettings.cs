/*
 * Plain data: one key per platform, each starting empty, not null.
 */
namespace Morla.Core.Settings;

public sealed class IronsourceSettings
{
    public string Ironsource_AppKeyAndroid = string.Empty;
    public string Ironsource_AppKeyIOS = string.Empty;
}
