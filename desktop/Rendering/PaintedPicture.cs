using System.Collections.Concurrent;
using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>A picture painted off the window's thread, as straight-alpha RGBA rows, ready for the atlas.</summary>
internal sealed record PaintedPicture(IReadOnlyList<string> Names, ArtPiece Piece, byte[] Rgba, int Width, int Height)
{
    /// <summary>The pixels; empty once they were copied into the atlas (<see cref="ReleasePixels"/>).</summary>
    public byte[] Rgba { get; private set; } = Rgba;

    /// <summary>
    /// Lets the pixels go: whoever started the painting may keep the list for the whole run, and
    /// the pictures of a start are some ten megabytes.
    /// </summary>
    public void ReleasePixels() => Rgba = [];

    /// <summary>A picture outside the art kit: its cache key, size and painter.</summary>
    public readonly record struct Custom(string Key, int Width, int Height, Func<ArtCanvas> Paint);

    /// <summary>Paints the named pictures (once per distinct picture) and the custom ones on all cores; needs no window.</summary>
    public static PaintedPicture[] PaintAll(IEnumerable<string> names, IReadOnlyList<Custom> customs)
    {
        var byPiece = new Dictionary<ArtPiece, List<string>>(ReferenceEqualityComparer.Instance);
        foreach (string name in names.Distinct(StringComparer.Ordinal))
        {
            ArtPiece piece = ArtKit.Resolve(name);
            if (!byPiece.TryGetValue(piece, out List<string>? list))
            {
                byPiece[piece] = list = new List<string>();
            }

            list.Add(name);
        }

        KeyValuePair<ArtPiece, List<string>>[] pieces = byPiece.ToArray();
        var painted = new PaintedPicture[pieces.Length + customs.Count];

        // The largest first: one big picture started last would keep the start waiting on one core.
        // Two cores stay free for the window opening and the checks meanwhile.
        int[] order = Enumerable.Range(0, painted.Length)
            .OrderByDescending(i => i < pieces.Length ? pieces[i].Key.Width * pieces[i].Key.Height : customs[i - pieces.Length].Width * customs[i - pieces.Length].Height)
            .ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2) }, i =>
        {
            if (i < pieces.Length)
            {
                ArtCanvas canvas = pieces[i].Key.Render();
                painted[i] = new PaintedPicture(pieces[i].Value, pieces[i].Key, canvas.ToRgba(), canvas.Width, canvas.Height);
            }
            else
            {
                Custom custom = customs[i - pieces.Length];
                ArtCanvas canvas = custom.Paint();
                var piece = new ArtPiece(custom.Width, custom.Height, 1f, SliceBorder.None, _ => { });
                painted[i] = new PaintedPicture([custom.Key], piece, canvas.ToRgba(), canvas.Width, canvas.Height);
            }
        });
        return painted;
    }
}
