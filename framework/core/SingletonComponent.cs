using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Morla.Core;

/// <summary>Base of framework components that have one live instance, reached through <see cref="Instance"/>.</summary>
public abstract class SingletonComponent<T> : Component
    where T : Component
{
    private static readonly ContextLocal<T?> s_instance = new();

    /// <summary>Free for the subclass; the base does not use it.</summary>
    public bool isInitialized;

    /// <summary>The slot of the running game (each game holds its own).</summary>
    protected static T? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>The live instance, looked up in the loaded scenes when none is set yet.</summary>
    public static T? Instance
    {
        get
        {
            if (instance is null || !instance.IsAlive)
            {
                instance = GameObject.FindObjectOfType<T>();
            }

            if (instance is null)
            {
                Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).Name));
            }

            return instance;
        }
    }

    public static bool Exists() => instance is not null && instance.IsAlive;

    /// <summary>Claims the instance slot for this object's <typeparamref name="T"/>; false when another live one holds it.</summary>
    public bool SetInstance()
    {
        T? own = GetComponent<T>();
        if (instance is not null && instance.IsAlive && instance != own)
        {
            Debug.LogWarning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }

        instance = own;
        return true;
    }

    protected override void Awake() => SetInstance();
}
