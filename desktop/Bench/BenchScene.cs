/*
 * Fills one 720 by 1280 canvas with a fixed load of UI nodes and figures, so each build makes the
 * same nodes. Register hands the builder to the scene manager under Name; Build then adds the
 * backdrop, the elements and last the figures. Kind, place, sprite and fill all follow from the
 * loop index, with no random choice.
 */
using Dumbwaiter.Desktop.Gallery;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Scenes;

namespace Dumbwaiter.Desktop.Bench;

/// <summary>
/// The render stress scene for --bench: 500 UI elements (sliced panels and buttons, icons, bars,
/// radial fills, outlined texts) over a backdrop, and 50 walking figures.
/// </summary>
internal static class BenchScene
{
    public const string Name = "Bench";

    /// <summary>
    /// A floor for the count, not an exact total: a button adds two, and the loop ends at 501.
    /// </summary>
    public const int Elements = 500;

    public const int Figures = 50;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var root = new GameObject("BenchCanvas", rect: true);
        root.AddComponent<Canvas>();
        Transform r = root.Transform;
        Ui.Picture(r, "Backdrop", "dining_room", 0, 0, 720, 1280);
        string[] icons = ["coin", "cash", "diamond", "boost", "lock", "star", "skill_CookingSpeed", "icon_settings"];
        string[] buttons = ["button_green", "button_blue", "button_orange", "button_grey"];
        Color outline = Color.FromHex("#5A3219");
        int made = 0;
        for (int i = 0; made < Elements; i++)
        {
            // Six columns by 25 rows give 150 places, then the grid starts over, so the 417 passes
            // lie up to three deep and overlap.
            float x = 8 + ((i % 6) * 118);
            float y = 8 + ((i / 6 % 25) * 50);
            switch (i % 5)
            {
                case 0:
                    Ui.Picture(r, "Panel" + i, "panel", x, y, 110, 46, ImageType.Sliced);
                    break;
                case 1:
                    Ui.Button(r, "Button" + i, buttons[i % buttons.Length], "Buy", x, y, 110, 46, outline);
                    // The caption counts as an element of its own, so five passes add six.
                    made++;
                    break;
                case 2:
                    Ui.Picture(r, "Icon" + i, icons[i % icons.Length], x + 30, y, 46, 46);
                    break;
                case 3:
                    Image fill = Ui.Picture(r, "Fill" + i, i % 2 == 0 ? "bar_fill" : "coin", x, y + 8, 110, 30, ImageType.Filled);
                    fill.FillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
                    // Runs from 0.3 to 0.9 in seven steps; i = 8 gives a horizontal bar at 0.4.
                    fill.FillAmount = 0.3f + ((i % 7) * 0.1f);
                    fill.Color = i % 2 == 0 ? Color.FromHex("#FFC83A") : Color.White;
                    break;
                default:
                    Text text = Ui.Label(r, "Text" + i, "x" + i + " 12.5K/s", x, y, 110, 46, 22, Color.White);
                    text.OutlineColor = i % 2 == 0 ? outline : null;
                    break;
            }

            made++;
        }

        string[] clips = ["Run_01", "Run_02", "Idle_01", "Idle_02", "Making_02"];
        FigureKind[] kinds = [FigureKind.Cook, FigureKind.Waiter, FigureKind.Manager];
        for (int i = 0; i < Figures; i++)
        {
            GameObject go = Ui.Node(r, "Figure" + i, 20 + ((i % 10) * 68), 60 + ((i / 10) * 240), 60, 90);
            Figure figure = go.AddComponent<Figure>();
            // Three kinds and five clips share no factor, so all 15 pairings turn up.
            figure.Kind = (int)kinds[i % kinds.Length];
            figure.Play(clips[i % clips.Length]);
            if (i % 2 == 1)
            {
                figure.TurnAround();
            }
        }
    }
}
