using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dumbwaiter.Desktop.Figures;
using Dumbwaiter.Desktop.Typesetting;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Scenes;
using Raylib_cs;
using EngineColor = Dumbwaiter.Engine.Color;
using Image = Dumbwaiter.Engine.UI.Image;
using EngineRect = Dumbwaiter.Engine.Rect;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene with Raylib: pictures from the art kit, texts laid out once per
/// change, figures from their atlas. Works in target pixels of the letterboxed frame.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Multiplied by a text's LineSpacing and stored in its TextBox, so a change of spacing makes
    /// the boxes differ and forces a new layout.
    /// </summary>
    private const float LineHeight = 1.18f;

    /// <summary>Frames (a minute) a kept picture (of a screen, an ad, the walls or the whole frame) stays once nothing uses it.</summary>
    private const int ReleaseUnusedAfter = 3600;

    /// <summary>Frames of a screen changing every frame after which it is kept once more (half a second: a screen's opening is over by then).</summary>
    private const int KeepChangingLayerAfter = 30;

    // Target pixels round a figure's parts for the filtering at their edges.
    private const float FigurePad = 2f;

    private static readonly Color Transparent = new(0, 0, 0, 0);

    private readonly TextureAtlas _atlas;
    private readonly SpriteCache _sprites;
    private readonly FontLibrary _fonts;
    private readonly FigureDrawer _figures;
    private readonly Painter _painter = new();
    private readonly BackdropCache _backdrop = new();
    private readonly BackdropCache _cover = new();
    private readonly BackdropCache _layer = new();
    private readonly LayerCoverage _layerCoverage = new();
    private readonly BackdropCache _frame = new();
    private readonly FrameDamage _damage = new();
    private readonly FrameDamage _layerDamage = new();
    private int _layerChanging;
    private readonly DimShader _dimShader = new();
    private readonly List<DrawCommand> _commands = new(2048);
    private readonly Stack<Rectangle> _clipsSeen = new(16);
    private bool _recording;
    private readonly ConditionalWeakTable<Engine.UI.Text, TextCache> _texts = new();
    private readonly Dictionary<(FigureRole, string), FigureLook> _looks = new();
    private readonly Func<int, float> _advance;
    private LoadedFont? _measureFont;
    private float _measureSize;
    private float _canvasHeight = Canvas.ReferenceHeight;
    private Engine.Scene? _preparedFor;

    /// <param name="painted">Pictures painted beforehand (<see cref="PaintedPicture.PaintAll"/>), figure parts included.</param>
    public RaylibRenderer(FontLibrary fonts, IEnumerable<PaintedPicture>? painted = null)
        : this(fonts, SpriteCache.Warmed(painted))
    {
    }

    /// <param name="sprites">The pictures already in their atlas (<see cref="SpriteCache.Warmed"/>); the renderer owns it now.</param>
    public RaylibRenderer(FontLibrary fonts, SpriteCache sprites)
    {
        _sprites = sprites;
        _atlas = sprites.Atlas;
        _figures = new FigureDrawer(_sprites);
        _fonts = fonts;
        _fonts.Atlas = _atlas;
        _advance = cp => _measureFont!.Advance(cp, _measureSize);
    }

    /// <summary>
    /// Counts since the start of the last DrawScene. Redrawing the backdrop is included, because
    /// Retarget, unlike BeginFrame, leaves the painter's count alone.
    /// </summary>
    public int DrawCalls => _painter.DrawCalls + _figures.DrawCalls;

    public SpriteCache Sprites => _sprites;

    /// <summary>The atlas's size and use, for the memory log.</summary>
    public string TextureSummary => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"atlas {TextureAtlas.Width}x{_atlas.Height} (pictures {_atlas.Used.Pictures} rows, glyphs {_atlas.Used.Glyphs}), {_sprites.Count} pictures");

    /// <summary>The pictures the renderer paints if nobody painted them beforehand.</summary>
    public static IReadOnlyList<PaintedPicture.Custom> CustomPictures => [FigureDrawer.Parts];

    /// <summary>
    /// Rasterises every font size the loaded scenes' texts ask for at this scale, on all cores,
    /// then makes the atlas texture; the first frame then draws without building anything.
    /// </summary>
    public void Prepare(float scale)
    {
        _preparedFor = Engine.SceneManager.ActiveScene;
        _fonts.Prepare(TextSizes(scale));
        PlaceShownGlyphs(scale);

        // Every text of the scene gets its layout cache now, so one first shown later (a waiter's
        // load, a popup) draws without allocating.
        foreach (Engine.UI.Text text in Engine.GameObject.FindObjectsOfType<Engine.UI.Text>(includeInactive: true))
        {
            // Makes only the entry; the layout itself is built by DrawText, once the text is drawn
            // with a known box.
            _ = _texts.GetOrCreateValue(text);
        }

        // Comes after the glyphs were placed, so they are already in the atlas when its texture is
        // made.
        Commit();
        ScratchMemory.Release();
    }

    /// <summary>
    /// Puts the glyphs of the texts on show into the atlas before anything of the frame is drawn:
    /// copied in between draws, each would wait for the software renderer to finish what it was
    /// given so far. Texts that shrink to fit, or show up later, place theirs when laid out.
    /// </summary>
    private void PlaceShownGlyphs(float scale)
    {
        var codepoints = new List<int>();
        foreach (Engine.UI.Text text in Engine.GameObject.FindObjectsOfType<Engine.UI.Text>())
        {
            codepoints.Clear();
            // Runes rather than chars, so a character stored as a surrogate pair gives one
            // codepoint.
            foreach (System.Text.Rune rune in text.PlainSpan.EnumerateRunes())
            {
                codepoints.Add(rune.Value);
            }

            // Must round as TextSizes and Layout do, or this asks for a font size that was not
            // rasterised beforehand. 13 units at scale 1.25 are 16.25, so 16 pixels.
            int px = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
            LoadedFont font = _fonts.Get(px);
            // A view of the list's own storage, valid only until the list changes; both Place
            // calls are done before the next text clears it.
            ReadOnlySpan<int> shown = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(codepoints);
            _fonts.Place(font, shown);
            // The width is rounded to whole pixels and is at least 1: 0.4 units at scale 1.5 are
            // 0.6, raised to 1. DrawText uses the same expression, so it asks for the same outline
            // font.
            if (text.OutlineColor is not null && text.OutlineWidth > 0f && _fonts.GetOutline(font, px, (int)MathF.Round(MathF.Max(1f, text.OutlineWidth * scale))) is { } outline)
            {
                _fonts.Place(outline, shown);
            }
        }
    }

    /// <summary>Starts rasterising the font sizes the loaded scenes' texts ask for, while the start goes on.</summary>
    public void PrepareInBackground(float scale) => _fonts.PrepareInBackground(TextSizes(scale));

    /// <summary>Draws every canvas for a frame of the given scale (target pixels per canvas unit) into <paramref name="area"/>.</summary>
    public void DrawScene(float scale, float canvasHeight, DrawArea area)
    {
        if (Engine.SceneManager.ActiveScene != _preparedFor)
        {
            // A scene just loaded: its sizes all at once, rather than one by one as its texts draw.
            Prepare(scale);
        }

        Commit();
        _painter.Scale = scale;
        _canvasHeight = canvasHeight;
        _painter.BeginFrame(area);
        _figures.ResetCounters();

        // The walk is kept first, so the backdrop can be settled before anything is drawn.
        _commands.Clear();
        _recording = true;
        try
        {
            SceneDrawer.Draw(this);
        }
        finally
        {
            _recording = false;
        }

        int cover = -1, dim = -1, screen = -1;
        int backdrops = area.Offscreen ? 0 : Measure(area, out cover, out dim, out screen);
        if ((screen < 0 || cover >= 0) && _layer.Unused(ReleaseUnusedAfter))
        {
            _layerCoverage.Release();
        }

        if (cover >= 0)
        {
            _damage.Invalidate();
            _frame.Unused(ReleaseUnusedAfter);
            _backdrop.Unused(ReleaseUnusedAfter);
            DrawFromCover(area, cover);
            return;
        }

        _cover.Unused(ReleaseUnusedAfter);

        // Without a screen over it the frame is kept whole and drawn again only where it changed.
        if (screen < 0 && backdrops > 0)
        {
            // The walls copied in from their own picture where they may go first: drawn, they cost half again.
            bool blit = BackdropCache.MayGoFirst(CollectionsMarshal.AsSpan(_commands));
            if (blit)
            {
                if (!_backdrop.Holds(area, _painter.Scale))
                {
                    DrawKept(_backdrop, area, 0, backdropOnly: true);
                }
            }
            else
            {
                _backdrop.Unused(ReleaseUnusedAfter);
            }

            DrawChanges(area, blit);
            return;
        }

        _damage.Invalidate();
        _frame.Unused(ReleaseUnusedAfter);

        // Everything over a screen's dim (its card, buttons and texts) from its kept picture, and nothing under its opaque part.
        bool layered = screen >= 0 && SettleLayer(area, screen);
        int end = layered ? screen + 1 : _commands.Count;
        bool kept = backdrops > 0 && SettleBackdrop(area, dim);

        // With the backdrop kept dimmed, what lies between it and the dim is drawn dimmed, and the dim is left out.
        bool folded = kept && dim >= 0;
        if (folded)
        {
            _dimShader.Begin(DimColour(_commands[dim]));
        }

        for (int i = 0; i < end; i++)
        {
            DrawCommand command = _commands[i];
            if (folded && i == dim)
            {
                DimShader.End();
            }
            else if (!(kept && command.Backdrop) && !(layered && command.Kind < DrawKind.PushClip && _layerCoverage.Hides(command.Bounds)))
            {
                Run(command);
            }
        }

        if (layered)
        {
            _layer.CopyInto(area, _layerCoverage.Opaque);
            _painter.DrawPremultiplied(_layer.Picture!.Target.Texture, _layerCoverage.Blended);
        }
    }

    /// <summary>
    /// Fully transparent or empty images end early. The rest go to the painter method for their
    /// type, with pictures looked up by sprite name.
    /// </summary>
    public void DrawImage(Image image, in DrawState state)
    {
        if (_recording)
        {
            Record(DrawKind.Image, image, state);
            return;
        }

        Rectangle dst = ToPixels(state.Rect);
        if (dst.Width <= 0f || dst.Height <= 0f)
        {
            return;
        }

        // Colours multiply, and the state's alpha scales only the last channel: alpha 0.5 under a
        // state alpha of 0.5, with an opaque tint, gives 63 of 255.
        Color tint = ToRaylib(image.Color * state.Tint, state.Alpha);
        if (tint.A == 0)
        {
            return;
        }

        if (image.Sprite is null)
        {
            // Without a sprite the image is a plain colour. Rounded corners come from the gradient
            // drawer, given the same colour at top and bottom.
            if (image.CornerRadius > 0f)
            {
                _painter.DrawGradient(_sprites.Get("circle"), dst, tint, tint, image.CornerRadius * _painter.Scale);
            }
            else
            {
                _painter.FillRect(_sprites.Get("white"), dst, tint);
            }

            return;
        }

        // A rotated white picture must not take this path, because FillRect cannot turn; it goes
        // on to DrawSimple.
        if (image.Sprite.Name == "white" && image.Type == ImageType.Simple && state.RotationZ == 0f)
        {
            // A flat fill: stretching all of the few texels would fade its edges into the
            // transparent atlas padding around them, by half a texel (tens of pixels full screen).
            _painter.FillRect(_sprites.Get("white"), dst, tint);
            return;
        }

        SpriteTexture sprite = _sprites.Get(image.Sprite.Name);
        switch (image.Type)
        {
            // Tiled shares the sliced path, so its middle stretches instead of repeating.
            case ImageType.Sliced:
            case ImageType.Tiled:
                _painter.DrawSliced(sprite, dst, tint);
                break;
            case ImageType.Filled:
                _painter.DrawFilled(sprite, Fit(image, sprite, dst), tint, FillShapeOf(image.FillMethod), image.FillOrigin, image.FillAmount, image.FillClockwise);
                break;
            default:
                // The sign flips because Raylib turns clockwise for positive angles with y down,
                // so a positive RotationZ turns counter-clockwise on screen.
                _painter.DrawSimple(sprite, Fit(image, sprite, dst), tint, -state.RotationZ);
                break;
        }
    }

    public void DrawGradient(Gradient gradient, in DrawState state)
    {
        if (_recording)
        {
            Record(DrawKind.Gradient, gradient, state);
            return;
        }

        Rectangle dst = ToPixels(state.Rect);
        // The radius is scaled to pixels here; the painter then limits it to half the shorter
        // side.
        _painter.DrawGradient(_sprites.Get("circle"), dst, ToRaylib(gradient.Top * state.Tint, state.Alpha), ToRaylib(gradient.Bottom * state.Tint, state.Alpha), gradient.CornerRadius * _painter.Scale);
    }

    /// <summary>
    /// Lays the text out if needed, makes sure its glyphs are in the atlas, then draws shadow,
    /// outline and fill in that order, so each covers the one before. Only the fill takes the
    /// state's tint; all three take its alpha.
    /// </summary>
    public void DrawText(Engine.UI.Text text, in DrawState state)
    {
        if (_recording)
        {
            Record(DrawKind.Text, text, state);
            return;
        }

        if (text.PlainSpan.Length == 0)
        {
            return;
        }

        Rectangle dst = ToPixels(state.Rect);

        // Glyphs may stand out of their box (outlines, shadows, overflow): a margin of a line around it.
        float margin = text.FontSize * _painter.Scale * 2f;
        // Checked before the layout, so a text out of view costs none. The margin is two font
        // sizes: 20 units at scale 1.5 widen the box by 60 pixels on each side.
        if (_painter.IsHidden(new Rectangle(dst.X - margin, dst.Y - margin, dst.Width + (2f * margin), dst.Height + (2f * margin))))
        {
            return;
        }

        TextCache cache = _texts.GetOrCreateValue(text);
        var box = new TextBox(dst.Width, dst.Height, text.FontSize * _painter.Scale, Horizontal(text.Alignment), Vertical(text.Alignment), text.Wrap, LineHeight * text.LineSpacing);
        // The box holds size, alignment, wrapping and spacing but no position, so a text that only
        // moves keeps its layout.
        if (cache.Version != text.Version || cache.Box != box || cache.Scale != _painter.Scale)
        {
            Layout(text, cache, box);
        }

        LoadedFont font = cache.Font!;
        TextLayout layout = cache.Layout;
        float size = cache.PixelSize;
        // Null when the text has no outline or GetOutline gives no font; in the latter case the
        // outline is drawn from offset copies below.
        LoadedFont? grown = text.OutlineColor is not null && text.OutlineWidth > 0f
            ? _fonts.GetOutline(font, cache.PixelSize, (int)MathF.Round(MathF.Max(1f, text.OutlineWidth * _painter.Scale)))
            : null;
        // A new generation means the glyphs must be placed again, and so does an outline font
        // other than the one last placed. Losing the outline needs no work.
        if (cache.GlyphGeneration != _fonts.GlyphGeneration || (grown is not null && cache.Outline != grown))
        {
            PlaceGlyphs(cache, font, grown);
        }

        // Whole pixels, so the text's origin does not fall between two pixels as its box moves.
        float x = MathF.Round(dst.X), y = MathF.Round(dst.Y);
        IReadOnlyList<TextRun> runs = text.Runs;
        IReadOnlyList<GlyphSpan> spans = layout.Spans;
        if (text.ShadowColor is { } shadow)
        {
            Color c = ToRaylib(shadow, state.Alpha);
            // At least one pixel: size 32 at scale 1.5 drops by 3, while size 8 at scale 1 would
            // give 0.5 and is raised to 1.
            float drop = MathF.Max(1f, 2f * _painter.Scale * (size / 32f));
            for (int i = 0; i < spans.Count; i++)
            {
                _painter.DrawSpan(font, size, layout.Codepoints, spans[i], x, y + drop, c);
            }
        }

        if (text.OutlineColor is { } outline && text.OutlineWidth > 0f)
        {
            Color c = ToRaylib(outline, state.Alpha);
            float w = MathF.Max(1f, text.OutlineWidth * _painter.Scale);
            if (grown is not null)
            {
                for (int i = 0; i < spans.Count; i++)
                {
                    _painter.DrawSpan(grown, size, layout.Codepoints, spans[i], x, y, c);
                }
            }

            // Without an outline font the text is drawn eight times, 45 degrees apart. For a width
            // of 2 the offsets are (2, 0), (1, 1), (0, 2) and so on, as 1.41 rounds to 1.
            for (int k = 0; k < (grown is null ? 8 : 0); k++)
            {
                float a = k * MathF.PI / 4f;
                float ox = MathF.Round(MathF.Cos(a) * w), oy = MathF.Round(MathF.Sin(a) * w);
                for (int i = 0; i < spans.Count; i++)
                {
                    _painter.DrawSpan(font, size, layout.Codepoints, spans[i], x + ox, y + oy, c);
                }
            }
        }

        for (int i = 0; i < spans.Count; i++)
        {
            GlyphSpan span = spans[i];
            // A span takes its run's colour; the text's own colour serves when the run index is
            // out of range or the run sets none.
            EngineColor colour = span.Run < runs.Count && runs[span.Run].Color is { } runColour ? runColour : text.Color;
            _painter.DrawSpan(font, size, layout.Codepoints, span, x, y, ToRaylib(colour * state.Tint, state.Alpha));
        }
    }

    public void DrawFigure(Figure figure, in DrawState state)
    {
        if (_recording)
        {
            Record(DrawKind.Figure, figure, state);
            return;
        }

        FigureLook look = LookOf(figure, out FigureRole role);
        FigurePose pose = FigureAnimator.Pose(role, figure.CurrentClip, figure.ClipTime);
        (Vector2 feet, float unit) = Stance(figure, state);
        if (_painter.IsHidden(FigureDrawer.Bounds(feet, unit)))
        {
            return;
        }

        EngineColor tint = figure.Tint * state.Tint;
        _figures.Draw(role, look, pose, feet, unit, figure.FacingLeft, new Vector4(tint.R, tint.G, tint.B, tint.A * state.Alpha));
    }

    private FigureLook LookOf(Figure figure, out FigureRole role)
    {
        role = (FigureKind)figure.Kind switch
        {
            FigureKind.Waiter => FigureRole.Waiter,
            FigureKind.Manager => FigureRole.Manager,
            _ => FigureRole.Cook,
        };
        if (!_looks.TryGetValue((role, figure.Skin), out FigureLook? look))
        {
            look = FigureLook.For(role, figure.Skin);
            _looks[(role, figure.Skin)] = look;
        }

        return look;
    }

    /// <summary>
    /// Only an unturned image or gradient whose object carries a Backdrop component counts as
    /// backdrop. Bounds stay empty until SettleBackdrop fills them in.
    /// </summary>
    private void Record(DrawKind kind, Engine.Component item, in DrawState state) =>
        _commands.Add(new DrawCommand { Kind = kind, Item = item, State = state, Backdrop = kind is DrawKind.Image or DrawKind.Gradient && state.RotationZ == 0f && item.GameObject.GetComponent<Backdrop>() is not null });

    private void Run(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawKind.Image:
                DrawImage((Image)command.Item!, command.State);
                break;
            case DrawKind.Gradient:
                DrawGradient((Gradient)command.Item!, command.State);
                break;
            case DrawKind.Text:
                DrawText((Engine.UI.Text)command.Item!, command.State);
                break;
            case DrawKind.Figure:
                DrawFigure((Figure)command.Item!, command.State);
                break;
            case DrawKind.PushClip:
                // Goes straight to the painter: the clip was converted to target pixels when
                // recorded, and this class's PushClip would convert it again.
                _painter.PushClip(command.Clip);
                break;
            case DrawKind.PopClip:
                _painter.PopClip();
                break;
        }
    }

    /// <summary>
    /// Works out the target pixels of every draw within its clip and lists the frame's backdrop
    /// pieces; returns how many there are. <paramref name="cover"/> is the last draw that paints
    /// every pixel of the frame opaquely (a full-screen ad's flat background), or -1;
    /// <paramref name="screen"/> the first translucent one (a screen's dim), or -1; <paramref name="dim"/>
    /// the same when it lies over every backdrop piece (then listed with the pieces), or -1.
    /// </summary>
    private int Measure(DrawArea area, out int cover, out int dim, out int screen)
    {
        Span<DrawCommand> commands = CollectionsMarshal.AsSpan(_commands);
        var clip = new Rectangle(0, 0, area.Width, area.Height);
        _clipsSeen.Clear();
        _backdrop.Begin();
        int backdrops = 0;
        int lastBackdrop = -1;
        cover = -1;
        dim = -1;
        for (int i = 0; i < commands.Length; i++)
        {
            ref DrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    _clipsSeen.Push(clip);
                    clip = Painter.Intersect(c.Clip, clip);
                    break;
                case DrawKind.PopClip:
                    clip = _clipsSeen.Pop();
                    break;
                default:
                    c.Bounds = Painter.Intersect(BoundsOf(c), clip);
                    if (c.Backdrop)
                    {
                        backdrops++;
                        lastBackdrop = i;
                        _backdrop.Add(c, clip);
                    }

                    if (_clipsSeen.Count == 0 && Covers(c, area) is var alpha and > 0)
                    {
                        if (alpha == 255)
                        {
                            cover = i;
                        }
                        else if (dim < 0)
                        {
                            dim = i;
                        }
                    }

                    break;
            }
        }

        // A dim is kept with the backdrop only when every piece lies under it, and the shader is there.
        screen = dim;
        if (dim >= 0 && (lastBackdrop > dim || !_dimShader.Usable))
        {
            dim = -1;
        }

        if (dim >= 0)
        {
            _backdrop.Add(commands[dim], commands[dim].Bounds);
        }

        return backdrops;
    }

    /// <summary>
    /// The alpha (0–255) of a flat, unturned fill over the whole frame: 255 hides everything drawn
    /// before it, less is a screen's dim; 0 for any other draw.
    /// </summary>
    private static int Covers(in DrawCommand c, DrawArea area) =>
        c.Item is Image image && c.State.RotationZ == 0f
        && (image.Sprite is null ? image.CornerRadius == 0f : image.Sprite.Name == "white" && image.Type == ImageType.Simple)
        && c.Bounds.X <= 0f && c.Bounds.Y <= 0f && c.Bounds.X + c.Bounds.Width >= area.Width && c.Bounds.Y + c.Bounds.Height >= area.Height
            ? DimColour(c).A
            : 0;

    private static Color DimColour(in DrawCommand c) => ToRaylib(((Image)c.Item!).Color * c.State.Tint, c.State.Alpha);

    /// <summary>
    /// Draws the frame from its opaque cover up: from the kept picture of those draws while none
    /// of them changed (a plain copy), else drawn again into it. A layer with a figure in it moves
    /// every frame and is drawn in line.
    /// </summary>
    private void DrawFromCover(DrawArea area, int cover)
    {
        Span<DrawCommand> commands = CollectionsMarshal.AsSpan(_commands);
        _cover.Begin();
        for (int i = cover; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawKind.Figure)
            {
                for (int j = cover; j < commands.Length; j++)
                {
                    Run(commands[j]);
                }

                return;
            }

            _cover.Add(commands[i], commands[i].Bounds);
        }

        if (!_cover.Holds(area, _painter.Scale))
        {
            DrawKept(_cover, area, cover, backdropOnly: false);
        }

        _cover.CopyInto(area);
    }

    /// <summary>
    /// Makes sure the kept picture of every draw over a screen's dim holds this frame's, drawing
    /// it again (and finding its opaque part) when one changed but had stayed the same since the
    /// frame before; false when they are drawn in line: a figure among them, or still changing.
    /// </summary>
    private bool SettleLayer(DrawArea area, int screen)
    {
        Span<DrawCommand> commands = CollectionsMarshal.AsSpan(_commands);
        _layer.Begin();
        _layerDamage.Begin();
        for (int i = screen + 1; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawKind.Figure)
            {
                _layer.Begin();
                _layer.SameAsLastFrame();
                _layerDamage.Invalidate();
                return false;
            }

            _layer.Add(commands[i], commands[i].Bounds);
            _layerDamage.Add(commands[i]);
        }

        if (_layer.Holds(area, _painter.Scale))
        {
            return true;
        }

        // Something that moves on the card (a glow that pulses) is drawn again where it is; the card round it stays opaque.
        if (_layer.HoldsSize(area) && _layerDamage.Find(area.Width, area.Height, _painter.Scale) && WithinOpaque(_layerDamage.Dirty))
        {
            DrawKeptChanges(_layer, area, screen + 1, _layerDamage.Dirty);
            _layerDamage.Drawn(area.Width, area.Height, _painter.Scale);
            return true;
        }

        // A screen that keeps changing is drawn in line, but kept now and then all the same: what
        // changes on it may lie within its opaque part.
        if (!_layer.SameAsLastFrame() && ++_layerChanging < KeepChangingLayerAfter)
        {
            _layerDamage.Invalidate();
            return false;
        }

        _layerChanging = 0;
        DrawKept(_layer, area, screen + 1, backdropOnly: false, ground: Transparent);
        _layerCoverage.Read(_layer.Picture!);
        _layerDamage.Drawn(area.Width, area.Height, _painter.Scale);
        return true;
    }

    private bool WithinOpaque(IReadOnlyList<Rectangle> rectangles)
    {
        for (int i = 0; i < rectangles.Count; i++)
        {
            if (!_layerCoverage.Hides(rectangles[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Draws a kept layer again within these rectangles only, from its transparent ground up.</summary>
    private void DrawKeptChanges(BackdropCache cache, DrawArea area, int from, IReadOnlyList<Rectangle> dirty)
    {
        Span<DrawCommand> commands = CollectionsMarshal.AsSpan(_commands);
        OwnedRenderTarget target = cache.Target(area);
        Raylib.BeginTextureMode(target.Target);
        Painter.BeginCanvas(area.Width, area.Height, topDown: true);
        Rlgl.DisableBackfaceCulling();
        _painter.Retarget(new DrawArea(0, 0, area.Width, area.Height, area.Height, Offscreen: true, TopDown: true));
        for (int d = 0; d < dirty.Count; d++)
        {
            Rectangle r = dirty[d];
            _painter.PushClip(r);
            Raylib.ClearBackground(Transparent);
            for (int i = from; i < commands.Length; i++)
            {
                ref DrawCommand c = ref commands[i];
                if (c.Kind >= DrawKind.PushClip || Overlap(c.Bounds, r))
                {
                    Run(c);
                }
            }

            _painter.PopClip();
        }

        EndPicture(cache, area);
    }

    /// <summary>
    /// Puts the frame's backdrop in place from the kept picture (drawing that again if a piece
    /// changed); false when the backdrop must be drawn in line: something drawn before a
    /// backdrop piece reaches over it, so moving the piece to the front would show.
    /// </summary>
    private bool SettleBackdrop(DrawArea area, int dim)
    {
        if (!BackdropCache.MayGoFirst(CollectionsMarshal.AsSpan(_commands)))
        {
            return false;
        }

        if (!_backdrop.Holds(area, _painter.Scale))
        {
            DrawKept(_backdrop, area, 0, backdropOnly: true, dim);
        }

        _backdrop.CopyInto(area);
        return true;
    }

    /// <summary>
    /// Draws the frame into its kept picture, only within the rectangles that changed since the
    /// frame kept there when it can, and copies the picture into the window. With <paramref name="blit"/>
    /// the walls come from their own kept picture, else they are drawn in line with the rest.
    /// </summary>
    private void DrawChanges(DrawArea area, bool blit)
    {
        Span<DrawCommand> commands = CollectionsMarshal.AsSpan(_commands);
        _damage.Begin();
        for (int i = 0; i < commands.Length; i++)
        {
            _damage.Add(commands[i]);
        }

        bool partial = _frame.Picture is { } kept && kept.Width == area.Width && kept.Height == area.Height && _damage.Find(area.Width, area.Height, _painter.Scale);
        OwnedRenderTarget target = _frame.Target(area);
        Raylib.BeginTextureMode(target.Target);
        Painter.BeginCanvas(area.Width, area.Height, topDown: true);
        Rlgl.DisableBackfaceCulling();
        _painter.Retarget(new DrawArea(0, 0, area.Width, area.Height, area.Height, Offscreen: true, TopDown: true));
        if (partial)
        {
            IReadOnlyList<Rectangle> dirty = _damage.Dirty;
            for (int d = 0; d < dirty.Count; d++)
            {
                Rectangle r = dirty[d];
                if (blit)
                {
                    _backdrop.CopyInto(target, r);
                }

                _painter.PushClip(r);
                if (!blit)
                {
                    Raylib.ClearBackground(Painter.Background);
                }

                for (int i = 0; i < commands.Length; i++)
                {
                    ref DrawCommand c = ref commands[i];
                    if (c.Kind >= DrawKind.PushClip || (Overlap(c.Bounds, r) && !(blit && c.Backdrop)))
                    {
                        Run(c);
                    }
                }

                _painter.PopClip();
            }
        }
        else
        {
            Raylib.ClearBackground(Painter.Background);
            if (blit)
            {
                _backdrop.CopyInto(target, new Rectangle(0, 0, area.Width, area.Height));
            }

            for (int i = 0; i < commands.Length; i++)
            {
                if (!(blit && commands[i].Backdrop))
                {
                    Run(commands[i]);
                }
            }
        }

        LeavePicture(area);
        _damage.Drawn(area.Width, area.Height, _painter.Scale);
        _frame.CopyInto(area);
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.Width > 0f && a.Height > 0f && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Draws into a kept picture: the backdrop pieces, or every draw from <paramref name="from"/> on.</summary>
    private void DrawKept(BackdropCache cache, DrawArea area, int from, bool backdropOnly, int dim = -1, Color? ground = null)
    {
        OwnedRenderTarget target = cache.Target(area);
        Raylib.BeginTextureMode(target.Target);
        Raylib.ClearBackground(ground ?? Painter.Background);

        // Kept top down, as the window keeps its rows (see BackdropCache); drawn so, every
        // triangle turns the other way round and would be culled as facing away.
        Painter.BeginCanvas(area.Width, area.Height, topDown: true);
        Rlgl.DisableBackfaceCulling();
        _painter.Retarget(new DrawArea(0, 0, area.Width, area.Height, area.Height, Offscreen: true, TopDown: true));
        for (int i = from; i < _commands.Count; i++)
        {
            DrawCommand command = _commands[i];
            if (!backdropOnly || command.Backdrop || command.Kind >= DrawKind.PushClip || i == dim)
            {
                Run(command);
            }
        }

        EndPicture(cache, area);
    }

    private void EndPicture(BackdropCache cache, DrawArea area)
    {
        LeavePicture(area);
        cache.Drawn(_painter.Scale);
    }

    // Ends drawing into a kept picture and goes back to the frame's own area of the window.
    private void LeavePicture(DrawArea area)
    {
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        Rlgl.Viewport(area.X, area.FramebufferHeight - area.Y - area.Height, area.Width, area.Height);
        Painter.BeginCanvas(area.Width, area.Height);
        _painter.Retarget(area);
    }

    /// <summary>The target pixels a draw may touch, before its clip.</summary>
    private Rectangle BoundsOf(in DrawCommand c)
    {
        Rectangle dst = ToPixels(c.State.Rect);
        switch (c.Item)
        {
            case Image image when ToRaylib(image.Color * c.State.Tint, c.State.Alpha).A == 0:
            case Engine.UI.Text text when text.PlainSpan.Length == 0:
                return default;
            case Figure figure:
                // What this pose covers, not all a figure may reach: figures are drawn again every
                // frame, and the reach of every pose is most of the frame's damage.
                (Vector2 feet, float unit) = Stance(figure, c.State);
                FigureLook look = LookOf(figure, out FigureRole role);
                FigurePose pose = FigureAnimator.Pose(role, figure.CurrentClip, figure.ClipTime);
                return _figures.Measure(role, look, pose, feet, unit, figure.FacingLeft, FigurePad);
            case Engine.UI.Text text:
                // Outline, shadow and accents over the line, and any lines or width beyond the box.
                float size = text.FontSize * _painter.Scale;
                float pad = (size * 0.15f) + (text.OutlineWidth * _painter.Scale) + MathF.Max(1f, 2f * _painter.Scale * (size / 32f)) + 2f;
                float padX = pad, padY = pad;
                if (_texts.TryGetValue(text, out TextCache? cache))
                {
                    padX += MathF.Max(0f, cache.Layout.Width - dst.Width);
                    padY += MathF.Max(0f, cache.Layout.Height - dst.Height);
                }

                return new Rectangle(dst.X - padX, dst.Y - padY, dst.Width + (2f * padX), dst.Height + (2f * padY));
            default:
                return c.State.RotationZ == 0f ? dst : Painter.Turned(dst);
        }
    }

    private (Vector2 Feet, float Unit) Stance(Figure figure, in DrawState state)
    {
        EngineRect r = state.Rect;
        // A rectangle without height falls back to the nominal height times the object's vertical
        // scale.
        float height = r.Height > 0f ? r.Height : FigureDrawer.NominalHeight * MathF.Abs(figure.Transform.LossyScale.Y);
        // The feet are the middle of the bottom edge. With a canvas 1000 high at scale 0.5, a
        // rectangle at (200, 100) and 60 wide puts them at (115, 450).
        var feet = new Vector2((r.X + (r.Width / 2f)) * _painter.Scale, (_canvasHeight - r.Y) * _painter.Scale);
        return (feet, height / FigureDrawer.NominalHeight * _painter.Scale);
    }

    /// <summary>
    /// Includes inactive texts, so one shown later finds its size ready. The set merges sizes that
    /// round alike: 20 and 20.2 units at scale 1.25 both give 25.
    /// </summary>
    private static HashSet<int> TextSizes(float scale)
    {
        var sizes = new HashSet<int>();
        foreach (Engine.UI.Text text in Engine.GameObject.FindObjectsOfType<Engine.UI.Text>(includeInactive: true))
        {
            sizes.Add(Math.Max(1, (int)MathF.Round(text.FontSize * scale)));
        }

        return sizes;
    }

    /// <summary>
    /// The fonts can be given the texture only after CommitAtlas has made it. From then on,
    /// pictures and glyphs share that one texture.
    /// </summary>
    private void Commit()
    {
        if (!_atlas.IsCommitted)
        {
            _sprites.CommitAtlas();
            _fonts.UseAtlasTexture(_atlas.Texture);
        }
    }

    public void PushClip(EngineRect rect)
    {
        if (_recording)
        {
            // Kept in target pixels, ready to be intersected with the draws' bounds and handed to
            // the painter.
            _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = ToPixels(rect) });
            return;
        }

        _painter.PushClip(ToPixels(rect));
    }

    public void PopClip()
    {
        if (_recording)
        {
            _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
            return;
        }

        _painter.PopClip();
    }

    /// <summary>Layouts and fonts depend on the scale; drop them when it changes.</summary>
    public void OnScaleChanged()
    {
        _backdrop.Invalidate();
        _cover.Invalidate();
        _layer.Invalidate();
        _damage.Invalidate();
        _layerDamage.Invalidate();
        _fonts.Clear();
        _atlas.ForgetGlyphs();
        _texts.Clear();
    }

    public void Dispose()
    {
        _backdrop.Dispose();
        _cover.Dispose();
        _layer.Dispose();
        _frame.Dispose();
        _dimShader.Dispose();
        _fonts.Clear();
        _sprites.Dispose();
        _atlas.Dispose();
    }

    private static FillShape FillShapeOf(FillMethod method) => method switch
    {
        FillMethod.Horizontal => FillShape.Horizontal,
        FillMethod.Vertical => FillShape.Vertical,
        _ => FillShape.Radial360,
    };

    private static HorizontalAlign Horizontal(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => HorizontalAlign.Left,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => HorizontalAlign.Right,
        _ => HorizontalAlign.Center,
    };

    private static VerticalAlign Vertical(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => VerticalAlign.Top,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => VerticalAlign.Bottom,
        _ => VerticalAlign.Middle,
    };

    /// <summary>
    /// Channels are clamped before the cast and the fraction is cut off: 0.5 becomes 127. An alpha
    /// under 1/255 becomes 0, which DrawImage treats as invisible.
    /// </summary>
    private static Color ToRaylib(EngineColor c, float alpha) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    /// <summary>Keeps the picture's proportions inside the rectangle when asked to.</summary>
    private static Rectangle Fit(Image image, SpriteTexture sprite, Rectangle dst)
    {
        if (!image.PreserveAspect)
        {
            return dst;
        }

        float aspect = sprite.Width / sprite.Height;
        float w = dst.Width, h = dst.Height;
        // The side with room to spare shrinks and the result is centred. A 200×100 picture in a
        // 100×100 box becomes 100×50, moved down by 25.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rectangle(dst.X + ((dst.Width - w) / 2f), dst.Y + ((dst.Height - h) / 2f), w, h);
    }

    private Rectangle ToPixels(EngineRect r)
    {
        float s = _painter.Scale;
        // The engine's y is the lower edge, counted upwards; the result's is the upper edge,
        // counted downwards. With a canvas 1000 high at scale 2, y 100 and height 50 give (1000 -
        // 100 - 50) × 2 = 1700.
        return new Rectangle(r.X * s, (_canvasHeight - r.Y - r.Height) * s, r.Width * s, r.Height * s);
    }

    /// <summary>Copies the glyphs a laid-out text shows into the atlas, with its outline's.</summary>
    private void PlaceGlyphs(TextCache cache, LoadedFont font, LoadedFont? outline)
    {
        IReadOnlyList<GlyphSpan> spans = cache.Layout.Spans;
        int[] codepoints = cache.Layout.Codepoints;
        // If the generation moves while placing, glyphs placed earlier in the pass may no longer
        // count, so the whole text is placed once more. The limit of two stops a generation that
        // moves on every pass from looping forever.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int generation = _fonts.GlyphGeneration;
            for (int i = 0; i < spans.Count; i++)
            {
                var shown = new ReadOnlySpan<int>(codepoints, spans[i].Start, spans[i].Count);
                _fonts.Place(font, shown);
                if (outline is not null)
                {
                    _fonts.Place(outline, shown);
                }
            }

            if (generation == _fonts.GlyphGeneration)
            {
                break;
            }
        }

        cache.GlyphGeneration = _fonts.GlyphGeneration;
        cache.Outline = outline;
    }

    /// <summary>
    /// Builds the layout at the wanted size and, for a BestFit text, again at smaller sizes until
    /// it fits or reaches the minimum. A text still too big there keeps that size.
    /// </summary>
    private void Layout(Engine.UI.Text text, TextCache cache, TextBox box)
    {
        cache.RunStarts.Clear();
        IReadOnlyList<TextRun> runs = text.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            cache.RunStarts.Add(runs[i].Start);
        }

        float size = box.FontSize;
        // Capped by the wanted size, so a large MinFontSize cannot make the text grow.
        float min = MathF.Min(size, text.MinFontSize * _painter.Scale);
        while (true)
        {
            int px = Math.Max(1, (int)MathF.Round(size));
            // Both fields are set before Build, which measures through _advance.
            _measureFont = _fonts.Get(px);
            _measureSize = px;
            TextBox sized = box with { FontSize = px };
            cache.Layout.Build(text.PlainSpan, cache.RunStarts, sized, _advance);
            // Half a pixel of tolerance absorbs rounding. Width counts only without wrapping; a
            // wrapped text is judged by its height.
            bool fits = cache.Layout.Height <= box.Height + 0.5f && (box.Wrap || cache.Layout.Width <= box.Width + 0.5f);
            if (!text.BestFit || fits || size <= min)
            {
                cache.PixelSize = px;
                cache.Font = _measureFont;
                break;
            }

            // Ten per cent per step: 40, 36, 32.4 (laid out at 32), and so on, but not below the
            // minimum.
            size = MathF.Max(min, size * 0.9f);
        }

        cache.Version = text.Version;
        // Makes DrawText place the glyphs of the new layout, even if the generation has not moved.
        cache.GlyphGeneration = -1;
        // Stores the box asked for, not the shrunk one. Otherwise a shrunk text would differ from
        // its box at the next draw and be laid out every frame.
        cache.Box = box;
        cache.Scale = _painter.Scale;
    }
}
