/*
 * Holds one row of the experience table, whose colours and picture are read from texts by the
 * converters named on the fields.
 */
using System.Text.Json.Serialization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>Draw weight of an experience and how its managers look.</summary>
public sealed class ExperienceRate
{
    /// <summary>
    /// From 0 to ConfigurationCheck.MaxRate; at least one row must be above 0.
    /// </summary>
    public int rate;

    [JsonConverter(typeof(SpriteNameJsonConverter))]
    public Sprite? avatar;

    [JsonConverter(typeof(HexColorJsonConverter))]
    public Color textColor;

    [JsonConverter(typeof(HexColorJsonConverter))]
    public Color borderColor;

    public Experience experience;
}
