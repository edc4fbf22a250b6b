using System.Text.Json.Serialization;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>Draw weight of a skill and its two icons.</summary>
public sealed class SkillRate
{
    public int rate;
    public ManagerSkill skill;

    [JsonConverter(typeof(SpriteNameJsonConverter))]
    public Sprite? enableSprite;

    [JsonConverter(typeof(SpriteNameJsonConverter))]
    public Sprite? disableSprite;
}
