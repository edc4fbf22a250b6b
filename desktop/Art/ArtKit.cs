using Dumbwaiter.Desktop.Art.Drawers;

namespace Dumbwaiter.Desktop.Art;

/// <summary>
/// Every picture the game can name, painted in code. An <c>Image</c> asks for one by name
/// (<c>new Sprite("coin")</c>); a name missing here is drawn as a neutral rounded card.
/// <list type="bullet">
/// <item>Widgets (sliced): "panel", "shadow", "button_green", "button_blue", "button_orange",
/// "button_grey", "button_red", "button_purple", "bar_bg", "bar_fill", "neutral".</item>
/// <item>Plain shapes: "white", "circle", "glow", "badge", "ribbon".</item>
/// <item>Currency and rewards: "coin", "cash", "diamond", "boost", "lock", "star", "star_empty",
/// "gift", "timer", "video", "check", "arrow_up", "dish".</item>
/// <item>Skills: "skill_UpgradeCost", "skill_WalkingSpeed", "skill_CookingSpeed",
/// "skill_LoadingSpeed", "skill_MovementSpeed", "skill_LoadExpansion".</item>
/// <item>Manager portraits: "manager_junior", "manager_senior", "manager_expert", "manager_master".</item>
/// <item>Tools: "icon_settings", "icon_shop", "icon_close", "icon_back", "icon_manager",
/// "icon_overview", "icon_music", "icon_music_off", "icon_sound", "icon_sound_off".</item>
/// <item>Scenery: "kitchen_bg_0" … "kitchen_bg_4", "elevator_shaft", "elevator_cabin",
/// "dining_room", "table".</item>
/// <item>Startup: "logo", "logo_background".</item>
/// <item>Any name + "_disabled" (for example "skill_CookingSpeed_disabled"): the same picture in grey.</item>
/// </list>
/// </summary>
internal static class ArtKit
{
    public const string DisabledSuffix = "_disabled";

    private const int Icon = 128;

    private static readonly Dictionary<string, ArtPiece> s_pieces = Build();

    private static readonly ArtPiece s_neutral = s_pieces["neutral"];

    public static IReadOnlyCollection<string> Names => s_pieces.Keys;

    /// <summary>The piece for <paramref name="name"/>: its own, a grey copy for "_disabled", or the neutral card.</summary>
    public static ArtPiece Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return s_pieces["white"];
        }

        if (s_pieces.TryGetValue(name, out ArtPiece? piece))
        {
            return piece;
        }

        if (name.EndsWith(DisabledSuffix, StringComparison.Ordinal)
            && s_pieces.TryGetValue(name[..^DisabledSuffix.Length], out ArtPiece? baseline))
        {
            return baseline with
            {
                Draw = c =>
                {
                    baseline.Draw(c);
                    c.Desaturate(0.85f);
                },
            };
        }

        return s_neutral;
    }

    public static bool IsKnown(string name) => s_pieces.ContainsKey(name)
        || (name.EndsWith(DisabledSuffix, StringComparison.Ordinal) && s_pieces.ContainsKey(name[..^DisabledSuffix.Length]));

    private static Dictionary<string, ArtPiece> Build()
    {
        var table = new Dictionary<string, ArtPiece>(StringComparer.Ordinal)
        {
            ["white"] = new(8, 8, 1f, SliceBorder.All(2), PanelArt.White),
            ["circle"] = new(Icon, Icon, 2f, SliceBorder.None, PanelArt.Circle),
            ["glow"] = new(Icon, Icon, 2f, SliceBorder.None, PanelArt.Glow),
            ["badge"] = new(64, 64, 2f, SliceBorder.None, PanelArt.Badge),
            ["ribbon"] = new(400, 100, 2f, new SliceBorder(90, 0, 90, 0), PanelArt.Ribbon),
            ["panel"] = new(120, 120, 2f, SliceBorder.All(44), PanelArt.Panel),
            ["neutral"] = new(96, 96, 2f, SliceBorder.All(32), PanelArt.Neutral),
            ["shadow"] = new(160, 160, 2f, SliceBorder.All(70), PanelArt.Shadow),
            ["button_green"] = Button(0x8EE35B, 0x4FB52C, 0x2E8A18),
            ["button_blue"] = Button(0x6CC8FF, 0x2F93E6, 0x1B64B0),
            ["button_orange"] = Button(0xFFC15C, 0xFF8E1F, 0xC45A0A),
            ["button_grey"] = Button(0xD9D6D0, 0xA8A39B, 0x7A756D),
            ["button_red"] = Button(0xFF8A7A, 0xE8483B, 0xA82A1F),
            ["button_purple"] = Button(0xC99BFF, 0x8E55E8, 0x5E2DB0),
            ["bar_bg"] = new(64, 40, 2f, new SliceBorder(20, 19, 20, 19), PanelArt.BarBackground),
            ["bar_fill"] = new(64, 40, 2f, new SliceBorder(20, 19, 20, 19), PanelArt.BarFill),
            ["coin"] = IconPiece(IconArt.Coin),
            ["cash"] = IconPiece(IconArt.Cash),
            ["diamond"] = IconPiece(IconArt.Diamond),
            ["boost"] = IconPiece(IconArt.Boost),
            ["lock"] = IconPiece(IconArt.Lock),
            ["star"] = IconPiece(IconArt.Star),
            ["star_empty"] = IconPiece(IconArt.StarEmpty),
            ["gift"] = IconPiece(IconArt.Gift),
            ["timer"] = IconPiece(IconArt.Timer),
            ["video"] = IconPiece(IconArt.Video),
            ["check"] = IconPiece(IconArt.Check),
            ["arrow_up"] = IconPiece(IconArt.ArrowUp),
            ["icon_settings"] = IconPiece(IconArt.Settings),
            ["icon_shop"] = IconPiece(IconArt.Shop),
            ["icon_close"] = IconPiece(IconArt.Close),
            ["icon_back"] = IconPiece(IconArt.Back),
            ["icon_manager"] = IconPiece(IconArt.Manager),
            ["icon_overview"] = IconPiece(IconArt.Overview),
            ["icon_music"] = IconPiece(IconArt.Music),
            ["icon_music_off"] = IconPiece(IconArt.Off(IconArt.Music)),
            ["icon_sound"] = IconPiece(IconArt.Sound),
            ["icon_sound_off"] = IconPiece(IconArt.Off(IconArt.Sound)),
            ["dish"] = new(96, 72, 2f, SliceBorder.None, SceneryArt.Dish),
            ["elevator_shaft"] = new(160, 512, 1f, new SliceBorder(0, 24, 0, 20), SceneryArt.ElevatorShaft),
            ["elevator_cabin"] = new(170, 200, 1f, SliceBorder.None, SceneryArt.ElevatorCabin),
            ["dining_room"] = new(720, 400, 1f, SliceBorder.None, SceneryArt.DiningRoom),
            ["table"] = new(180, 140, 1f, SliceBorder.None, SceneryArt.Table),
            ["logo"] = new(LogoArt.Size, LogoArt.Size, 2f, SliceBorder.None, LogoArt.Logo),
            ["logo_background"] = new(64, 256, 1f, SliceBorder.None, LogoArt.Background),
        };

        foreach (string avatar in AvatarArt.Names)
        {
            table[avatar] = IconPiece(AvatarArt.For(avatar));
        }

        foreach (string skill in SkillArt.Names)
        {
            table["skill_" + skill] = IconPiece(SkillArt.For(skill));
        }

        for (int i = 0; i < SceneryArt.KitchenVariants; i++)
        {
            table["kitchen_bg_" + i] = new(720, 280, 1f, SliceBorder.None, SceneryArt.Kitchen(i));
        }

        return table;
    }

    private static ArtPiece IconPiece(Action<ArtCanvas> draw) => new(Icon, Icon, 2f, SliceBorder.None, draw);

    private static ArtPiece Button(uint top, uint bottom, uint lip) =>
        new(120, 128, 2f, new SliceBorder(44, 40, 44, 48), PanelArt.Button(Palette.Hex(top), Palette.Hex(bottom), Palette.Hex(lip)));
}
