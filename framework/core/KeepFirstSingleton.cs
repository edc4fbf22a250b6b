using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

namespace Morla.Core;

/// <summary>
/// Base of framework components of which the first live copy is the one: a later copy (a scene
/// that builds the manager again) destroys its own object in Awake, siblings included, and the
/// first stays <see cref="Instance"/>.
/// </summary>
public abstract class KeepFirstSingleton<T> : Component
    where T : KeepFirstSingleton<T>
{
    // Each game keeps its own first copy.
    private static readonly ContextLocal<T?> s_instance = new();

    /// <summary>The kept copy while it lives, else null.</summary>
    public static T? Instance => s_instance.Value is { IsAlive: true } live ? live : null;

    /// <summary>True while this copy holds the slot.</summary>
    protected bool IsInstance => s_instance.Value == this;

    /// <summary>True for a later copy, which went with its object in Awake.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        if (Instance is not null && s_instance.Value != this)
        {
            IsDuplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }

        s_instance.Value = (T)this;
        AwakeAsInstance();
    }

    /// <summary>The rest of Awake, for the copy that is kept.</summary>
    protected virtual void AwakeAsInstance()
    {
    }

    /// <summary>Takes the slot when it is empty, before Awake (a copy made and used in the same frame).</summary>
    protected void ClaimIfEmpty() => s_instance.Value ??= (T)this;

    /// <summary>Gives the slot up when this copy holds it.</summary>
    protected void ReleaseInstance()
    {
        if (s_instance.Value == this)
        {
            s_instance.Value = null;
        }
    }
}
