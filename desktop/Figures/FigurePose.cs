namespace Dumbwaiter.Desktop.Figures;

/// <summary>
/// One instant of a figure: limb angles in degrees (0 = hanging down, positive = swung towards
/// the facing side), body bob and lean, breathing, blink and what the hands hold.
/// </summary>
internal readonly record struct FigurePose(
    float FrontLeg,
    float BackLeg,
    float FrontArm,
    float BackArm,
    float Bob,
    float Lean,
    float Breath,
    float HeadTilt,
    bool Blink,
    FigureCarry Carry,
    float CarryLift);
