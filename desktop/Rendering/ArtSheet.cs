/*
 * Renders the art-kit pictures, lays them out in rows on a sheet of fixed width and writes the
 * result as a PNG. Places are worked out first, because the sheet's height, and so its buffer, is
 * known only after the last row.
 */
using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>Paints every art-kit picture side by side into one PNG, so artists can review them at once.</summary>
internal static class ArtSheet
{
    private const int SheetWidth = 1480;
    private const int Gap = 12;

    public static void Write(string path)
    {
        var pieces = ArtKit.Names.Order(StringComparer.Ordinal).Select(n => (Name: n, Canvas: ArtKit.Resolve(n).Render())).ToList();
        pieces.Add(("skill_CookingSpeed_disabled", ArtKit.Resolve("skill_CookingSpeed_disabled").Render()));
        pieces.Add(("(unknown)", ArtKit.Resolve("no_such_picture").Render()));
        // Sorting by height puts pictures of similar height in one row, so little space is lost
        // under the shorter ones. Places are later matched to pieces by index, so the order must
        // not change after this.
        pieces.Sort((a, b) => a.Canvas.Height.CompareTo(b.Canvas.Height));

        var places = new List<(int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach ((_, ArtCanvas canvas) in pieces)
        {
            // With pictures 200 wide, x runs 12, 224 and so on to 1072; the seventh would start at
            // 1284 and end past 1480, so it opens a new row.
            if (x + canvas.Width + Gap > SheetWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            places.Add((x, y));
            x += canvas.Width + Gap;
            rowHeight = Math.Max(rowHeight, canvas.Height);
        }

        int height = y + rowHeight + Gap;
        var sheet = new byte[SheetWidth * height * 4];
        for (int i = 0; i < sheet.Length; i += 4)
        {
            int px = (i / 4) % SheetWidth, py = (i / 4) / SheetWidth;
            // A checkerboard of 16-pixel squares lets transparent parts show: pixel (20, 5) gives
            // 1 + 0, odd, so the darker shade.
            byte shade = ((px / 16) + (py / 16)) % 2 == 0 ? (byte)0x6A : (byte)0x5E;
            sheet[i] = shade;
            sheet[i + 1] = (byte)(shade + 8);
            sheet[i + 2] = (byte)(shade + 20);
            sheet[i + 3] = 255;
        }

        for (int p = 0; p < pieces.Count; p++)
        {
            Blend(sheet, pieces[p].Canvas, places[p].X, places[p].Y);
        }

        PngFile.Write(path, sheet, SheetWidth, height);
    }

    private static void Blend(byte[] sheet, ArtCanvas canvas, int left, int top)
    {
        byte[] rgba = canvas.ToRgba();
        for (int row = 0; row < canvas.Height; row++)
        {
            for (int col = 0; col < canvas.Width; col++)
            {
                int s = ((row * canvas.Width) + col) * 4;
                int d = (((top + row) * SheetWidth) + left + col) * 4;
                float a = rgba[s + 3] / 255f;
                for (int k = 0; k < 3; k++)
                {
                    // Colour 200 at alpha 128 over 106 gives 153. The sheet's own alpha is not
                    // touched and stays 255.
                    sheet[d + k] = (byte)((rgba[s + k] * a) + (sheet[d + k] * (1 - a)));
                }
            }
        }
    }
}
