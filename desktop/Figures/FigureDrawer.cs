using System.Numerics;
using Dumbwaiter.Desktop.Art;
using Dumbwaiter.Desktop.Rendering;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Figures;

/// <summary>
/// Puts a figure together from the atlas parts for one pose. Figure units: the feet are at the
/// origin, y up, the head top about <see cref="NominalHeight"/> above. Facing right unless mirrored.
/// </summary>
internal sealed class FigureDrawer
{
    /// <summary>Figure units from the soles to the top of the head (the chef's hat rises above it).</summary>
    public const float NominalHeight = 100f;

    // Figure units every part stays within from the feet, whatever the pose: the chef's hat above,
    // a held pan or tray to the sides, the shadow and a swinging shoe below.
    private const float ReachUp = 150f;
    private const float ReachSide = 85f;
    private const float ReachDown = 15f;

    private const float LegLength = 30f;
    private const float ArmLength = 24f;
    private const float HeadScale = 1.22f;

    private readonly SpriteTexture _atlas;
    private Vector2 _feet;
    private float _unit;
    private float _flip;
    private Vector4 _tint;

    // While measuring, parts widen these (target pixels) instead of being drawn.
    private bool _measuring;
    private float _minX, _minY, _maxX, _maxY;
    private PartPlaced? _placed;

    /// <summary>Where one part goes: its atlas piece, DrawTexturePro's destination, origin and turn, and whether it is mirrored.</summary>
    internal delegate void PartPlaced(in FigurePart part, Rectangle dst, Vector2 origin, float degrees, bool mirrored);

    /// <summary>The sheet of every figure part, one picture in the shared atlas.</summary>
    public static readonly PaintedPicture.Custom Parts = new("figure_parts", FigureAtlas.Width, FigureAtlas.Height, FigureAtlas.Paint);

    public FigureDrawer(SpriteCache sprites) =>
        _atlas = sprites.GetCustom(Parts.Key, Parts.Width, Parts.Height, Parts.Paint);

    public int DrawCalls { get; private set; }

    /// <param name="feet">Target pixel under the feet.</param>
    /// <param name="pixelsPerUnit">Target pixels per figure unit.</param>
    public void Draw(FigureRole role, FigureLook look, in FigurePose pose, Vector2 feet, float pixelsPerUnit, bool facingLeft, Vector4 tint)
    {
        _measuring = false;
        Lay(role, look, pose, feet, pixelsPerUnit, facingLeft, tint);
    }

    /// <summary>
    /// Target pixels the figure covers in this pose, every turned part whole and
    /// <paramref name="pad"/> pixels round for the filtering at their edges.
    /// </summary>
    /// <param name="placed">Told of every part as it is measured.</param>
    public Rectangle Measure(FigureRole role, FigureLook look, in FigurePose pose, Vector2 feet, float pixelsPerUnit, bool facingLeft, float pad, PartPlaced? placed = null)
    {
        _measuring = true;
        _placed = placed;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
        Lay(role, look, pose, feet, pixelsPerUnit, facingLeft, Vector4.One);
        _measuring = false;
        _placed = null;
        return _maxX < _minX ? default : new Rectangle(_minX - pad, _minY - pad, _maxX - _minX + (2f * pad), _maxY - _minY + (2f * pad));
    }

    private void Lay(FigureRole role, FigureLook look, in FigurePose pose, Vector2 feet, float pixelsPerUnit, bool facingLeft, Vector4 tint)
    {
        _feet = feet;
        _unit = pixelsPerUnit;
        _flip = facingLeft ? -1f : 1f;
        _tint = tint;

        float bob = pose.Bob;
        var hip = new Vector2(0f, LegLength + bob);
        float leanShift = MathF.Sin(pose.Lean * MathF.PI / 180f) * 30f;
        var shoulder = new Vector2(leanShift * 0.8f, 60f + bob + (pose.Breath * 0.4f));
        var headCentre = new Vector2(3f + leanShift, 82f + bob + (pose.Breath * 0.6f));
        Vector2 backHand = LimbEnd(shoulder + new Vector2(-3f, 0f), pose.BackArm, ArmLength);
        Vector2 frontHand = LimbEnd(shoulder + new Vector2(3f, 0f), pose.FrontArm, ArmLength);

        Part(FigureAtlas.Shadow, Vector2.Zero, 0f, new Vector2(1.2f, 1f), Palette.White);

        // Far side first.
        Part(FigureAtlas.Limb, shoulder + new Vector2(-3f, 0f), -pose.BackArm, Vector2.One, look.Top.Darken(0.18f));
        Part(FigureAtlas.Hand, backHand, 0f, Vector2.One, look.SkinTone.Darken(0.1f));
        DrawLeg(hip + new Vector2(-3f, 0f), pose.BackLeg, look.Legs.Darken(0.2f));
        DrawLeg(hip + new Vector2(3f, 0f), pose.FrontLeg, look.Legs);

        var torsoScale = new Vector2(1.1f, 1f + (pose.Breath * 0.015f));
        Part(FigureAtlas.Torso, new Vector2(0f, 26f + bob), pose.Lean, torsoScale, look.Top);
        switch (role)
        {
            case FigureRole.Cook:
                Part(FigureAtlas.Apron, new Vector2(4f + (leanShift * 0.5f), 50f + bob), pose.Lean, Vector2.One, look.Apron);
                Part(FigureAtlas.Neckerchief, new Vector2(5f + leanShift, 65f + bob), pose.Lean, Vector2.One, look.Accent);
                break;
            case FigureRole.Waiter:
                Part(FigureAtlas.Apron, new Vector2(3f + (leanShift * 0.4f), 40f + bob), pose.Lean, new Vector2(1.05f, 1.15f), look.Apron);
                Part(FigureAtlas.BowTie, new Vector2(6f + leanShift, 64f + bob), 0f, Vector2.One, look.Accent);
                break;
            default:
                Part(FigureAtlas.Tie, new Vector2(6f + leanShift, 65f + bob), pose.Lean, Vector2.One, look.Accent);
                break;
        }

        // A big head reads as friendly at the small sizes figures are shown at.
        var head = new Vector2(HeadScale);
        Part(pose.Blink ? FigureAtlas.HeadBlink : FigureAtlas.Head, headCentre, pose.HeadTilt, head, look.SkinTone);
        if (look.ChefHat)
        {
            Part(FigureAtlas.ChefHat, headCentre + new Vector2(-1f, 9f * HeadScale), pose.HeadTilt, head, Palette.White);
        }
        else
        {
            Part(FigureAtlas.Hair, headCentre, pose.HeadTilt, head, look.Hair);
        }

        if (look.Glasses)
        {
            Part(FigureAtlas.Glasses, headCentre + new Vector2(9f * HeadScale, 1f), pose.HeadTilt, head, Palette.White);
        }

        DrawCarry(pose, frontHand, backHand);

        // Near arm over the body and the load.
        Part(FigureAtlas.Limb, shoulder + new Vector2(3f, 0f), -pose.FrontArm, Vector2.One, look.Top.Darken(0.05f));
        Part(FigureAtlas.Hand, frontHand, 0f, Vector2.One, look.SkinTone);
    }

    /// <summary>Target pixels a figure standing at <paramref name="feet"/> may cover, at <paramref name="pixelsPerUnit"/>.</summary>
    public static Rectangle Bounds(Vector2 feet, float pixelsPerUnit) => new(
        feet.X - (ReachSide * pixelsPerUnit),
        feet.Y - (ReachUp * pixelsPerUnit),
        2f * ReachSide * pixelsPerUnit,
        (ReachUp + ReachDown) * pixelsPerUnit);

    internal void ResetCounters() => DrawCalls = 0;

    private static Vector2 LimbEnd(Vector2 pivot, float degrees, float length)
    {
        float a = degrees * MathF.PI / 180f;
        return pivot + (new Vector2(MathF.Sin(a), -MathF.Cos(a)) * length);
    }

    private void DrawLeg(Vector2 pivot, float degrees, Vector4 color)
    {
        Part(FigureAtlas.Limb, pivot, -degrees, new Vector2(1.1f, LegLength / ArmLength * 1.02f), color);
        Vector2 foot = LimbEnd(pivot, degrees, LegLength - 1f);
        Part(FigureAtlas.Shoe, foot, 0f, Vector2.One, Palette.White);
    }

    private void DrawCarry(in FigurePose pose, Vector2 frontHand, Vector2 backHand)
    {
        Vector2 hands = (frontHand + backHand) / 2f;
        switch (pose.Carry)
        {
            case FigureCarry.Dish:
                Part(FigureAtlas.Dish, hands + new Vector2(4f, 3f + pose.CarryLift), 0f, Vector2.One, Palette.White);
                break;
            case FigureCarry.Tray:
                Part(FigureAtlas.Tray, new Vector2(frontHand.X + 2f, MathF.Max(frontHand.Y, backHand.Y) + 3f + pose.CarryLift), 0f, Vector2.One, Palette.White);
                break;
            case FigureCarry.Spoon:
                Part(FigureAtlas.Spoon, frontHand, 180f - pose.FrontArm + 40f, Vector2.One, Palette.White);
                break;
            case FigureCarry.Pan:
                Part(FigureAtlas.Pan, frontHand + new Vector2(2f, 0f), -(pose.FrontArm - 70f) * 0.5f, Vector2.One, Palette.White);
                Part(FigureAtlas.Dish, frontHand + new Vector2(14f, 6f + pose.CarryLift), pose.CarryLift * 4f, new Vector2(0.6f, 0.6f), Palette.White);
                break;
        }
    }

    /// <summary>One atlas part with its pivot at <paramref name="at"/> (figure units), turned clockwise on screen.</summary>
    private void Part(in FigurePart part, Vector2 at, float screenDegrees, Vector2 scale, Vector4 color)
    {
        float k = _unit / FigureAtlas.PixelsPerUnit;
        float w = part.Width * k * scale.X, h = part.Height * k * scale.Y;
        float pivotX = (_flip > 0 ? part.PivotX : part.Width - part.PivotX) * k * scale.X;
        var dst = new Rectangle(_feet.X + (at.X * _flip * _unit), _feet.Y - (at.Y * _unit), w, h);
        var origin = new Vector2(pivotX, part.PivotY * k * scale.Y);
        float degrees = screenDegrees * _flip;
        if (_measuring)
        {
            Widen(dst, origin, degrees);
            _placed?.Invoke(part, dst, origin, degrees, _flip < 0f);
            return;
        }

        var src = new Rectangle(_atlas.Source.X + part.X, _atlas.Source.Y + part.Y, part.Width * _flip, part.Height);
        Vector4 c = color * _tint;
        var tint = new Color((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)(c.W * 255f));
        Raylib.DrawTexturePro(_atlas.Texture, src, dst, origin, degrees, tint);
        DrawCalls++;
    }

    // The corners of the part as DrawTexturePro places them: turned about dst's corner, where the origin sits.
    private void Widen(Rectangle dst, Vector2 origin, float degrees)
    {
        (float sin, float cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        float x0 = -origin.X, y0 = -origin.Y, x1 = x0 + dst.Width, y1 = y0 + dst.Height;
        Corner(dst, x0, y0, sin, cos);
        Corner(dst, x1, y0, sin, cos);
        Corner(dst, x0, y1, sin, cos);
        Corner(dst, x1, y1, sin, cos);
    }

    private void Corner(Rectangle dst, float dx, float dy, float sin, float cos)
    {
        float x = dst.X + (dx * cos) - (dy * sin), y = dst.Y + (dx * sin) + (dy * cos);
        _minX = MathF.Min(_minX, x);
        _minY = MathF.Min(_minY, y);
        _maxX = MathF.Max(_maxX, x);
        _maxY = MathF.Max(_maxY, y);
    }
}
