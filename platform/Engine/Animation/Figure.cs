namespace Dumbwaiter.Engine.Animation;

/// <summary>
/// An animated character: one looping clip at a time on one track, a time scale, a skin.
/// The host draws it procedurally from the clip name and the clip time.
/// </summary>
public sealed class Figure : Component
{
    /// <summary>Which of the game's characters this is, in the game's own numbering; the host's drawer reads it.</summary>
    public int Kind { get; set; }

    public string Skin { get; private set; } = "default";

    public string? CurrentClip { get; private set; }

    public bool Loop { get; private set; } = true;

    /// <summary>Seconds into the current clip, advanced by scaled time × <see cref="TimeScale"/>.</summary>
    public float ClipTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Length of one loop of a clip in seconds; the drawer phases limbs by it.</summary>
    public float ClipLength { get; set; } = 0.8f;

    public Color Tint { get; set; } = Color.White;

    /// <summary>Set when the figure was turned around an odd number of times.</summary>
    public bool FacingLeft => Transform.IsMirrored;

    public void SetSkin(string skin) => Skin = skin;

    /// <summary>Plays <paramref name="clip"/> from its start; replaying the current looping clip keeps its phase.</summary>
    public void Play(string clip, bool loop = true)
    {
        if (clip == CurrentClip && loop && Loop)
        {
            return;
        }

        CurrentClip = clip;
        Loop = loop;
        ClipTime = 0f;
    }

    /// <summary>Back to the set-up pose: no clip, time zero, facing as built.</summary>
    public void ResetPose()
    {
        CurrentClip = null;
        ClipTime = 0f;
    }

    /// <summary>Turns the figure around its vertical axis.</summary>
    public void TurnAround() => Transform.RotateY(180f);

    protected override void Update()
    {
        if (CurrentClip is null)
        {
            return;
        }

        ClipTime += Time.DeltaTime * TimeScale;
        if (!Loop && ClipTime > ClipLength)
        {
            ClipTime = ClipLength;
        }
    }
}
