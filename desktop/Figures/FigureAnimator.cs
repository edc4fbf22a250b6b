/*
 * Turns a role, a clip name and a time into a pose by plain arithmetic. No state is kept between
 * calls, so the same inputs give the same pose and a caller may jump to any time. Pose picks the
 * clip's method, which feeds the time into sines or remainders that repeat with the clip's period.
 * FigureDrawer then turns the angles, bob and carried prop into sprites.
 */
namespace Dumbwaiter.Desktop.Figures;

/// <summary>
/// The procedural clips: "Run_01" (walking), "Run_02" (walking with the load), "Idle_01"
/// (resting, breathing, blinking), "Idle_02" (working: stirring for cooks, serving for waiters),
/// "Making_01".."Making_04" (a chef stirring, chopping, tasting, tossing a pan). Unknown names rest
/// as "Idle_01"; no clip is the set-up pose.
/// </summary>
internal static class FigureAnimator
{
    private const float Tau = MathF.PI * 2f;

    public static FigurePose SetUpPose { get; } = new(0, 0, 0, 0, 0, 0, 0, 0, false, FigureCarry.None, 0);

    public static FigurePose Pose(FigureRole role, string? clip, float time)
    {
        if (clip is null)
        {
            return SetUpPose;
        }

        // Roles other than Waiter, managers included, carry a dish in Run_02 and stir in Idle_02.
        return clip switch
        {
            "Run_01" => Walk(time, FigureCarry.None),
            "Run_02" => Walk(time, role == FigureRole.Waiter ? FigureCarry.Tray : FigureCarry.Dish),
            "Idle_02" => role == FigureRole.Waiter ? Serve(time) : Stir(time),
            "Making_01" => Stir(time),
            "Making_02" => Chop(time),
            "Making_03" => Taste(time),
            "Making_04" => Toss(time),
            _ => Rest(time, role),
        };
    }

    private static FigurePose Walk(float t, FigureCarry carry)
    {
        float s = MathF.Sin(t * Tau / 0.6f);
        // Highest as the legs pass, lowest at full stride: t = 0 gives legs 0 and bob 2.5, t =
        // 0.15 gives legs 32 and -32 and bob 0.
        float bob = MathF.Abs(MathF.Cos(t * Tau / 0.6f)) * 2.5f;
        bool loaded = carry != FigureCarry.None;
        return new FigurePose(
            FrontLeg: 32f * s,
            BackLeg: -32f * s,
            FrontArm: loaded ? 78f + (3f * s) : -26f * s,
            BackArm: loaded ? 70f - (3f * s) : 26f * s,
            Bob: bob,
            Lean: loaded ? 2f : 5f,
            Breath: 0f,
            HeadTilt: 0f,
            Blink: false,
            Carry: carry,
            CarryLift: bob * 0.3f);
    }

    private static FigurePose Rest(float t, FigureRole role)
    {
        float breath = MathF.Sin(t * Tau / 2.4f);
        bool blink = (t % 3.2f) < 0.12f;
        float look = role == FigureRole.Manager ? 4f * MathF.Sin(t * Tau / 5f) : 0f;
        return new FigurePose(4f, -4f, 6f + (3f * breath), -6f - (3f * breath), 0f, 0f, breath, look, blink, FigureCarry.None, 0f);
    }

    private static FigurePose Stir(float t)
    {
        float s = MathF.Sin(t * Tau / 0.5f);
        return new FigurePose(3f, -3f, 58f + (14f * s), 30f, MathF.Abs(s) * 0.8f, 6f, 0f, -3f, (t % 3.2f) < 0.12f, FigureCarry.Spoon, 0f);
    }

    private static FigurePose Serve(float t)
    {
        float s = MathF.Sin(t * Tau / 0.8f);
        return new FigurePose(3f, -3f, 70f + (18f * s), 62f + (18f * s), MathF.Max(0f, s), 4f, 0f, 0f, false, FigureCarry.Tray, 4f * s);
    }

    private static FigurePose Chop(float t)
    {
        // Cutting off the negative half rests the arm at 45 degrees for half of the 0.35 period;
        // at t = 0.0875 it reaches 90.
        float s = MathF.Max(0f, MathF.Sin(t * Tau / 0.35f));
        return new FigurePose(3f, -3f, 45f + (45f * s), 35f, s * 0.6f, 8f, 0f, -5f, false, FigureCarry.Spoon, 0f);
    }

    private static FigurePose Taste(float t)
    {
        // Rescales the sine to 0..1, so the arm swings between 60 and 130 degrees and the eyes
        // shut near the top.
        float s = (MathF.Sin(t * Tau / 1.6f) + 1f) / 2f;
        return new FigurePose(2f, -2f, 60f + (70f * s), 10f, 0f, -2f * s, 0f, 8f * s, s > 0.9f, FigureCarry.Spoon, 0f);
    }

    private static FigurePose Toss(float t)
    {
        float phase = t % 0.9f / 0.9f;
        // Climbs to 1 over the first fifth of the cycle and is back at 0 by phase 0.5, just as the
        // flight peaks at 22; phase 0.35 gives 0.5.
        float jerk = phase < 0.2f ? phase / 0.2f : MathF.Max(0f, 1f - ((phase - 0.2f) / 0.3f));
        float flight = MathF.Sin(MathF.Min(phase, 1f) * MathF.PI) * 22f;
        return new FigurePose(4f, -4f, 62f + (22f * jerk), 55f + (22f * jerk), jerk, 4f, 0f, 4f, false, FigureCarry.Pan, flight);
    }
}
