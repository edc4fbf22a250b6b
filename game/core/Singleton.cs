using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>Access to a scene's one component of type <typeparamref name="T"/>, found on first use.</summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    // Each game has its own slot, and locks only its own.
    private static readonly ContextLocal<Slot> s_slot = new(static () => new Slot());

    public static T Instance
    {
        get
        {
            // Read without the lock first: the frame asks many times and finds once.
            Slot slot = s_slot.Value;
            if (slot.Instance is { IsAlive: true } known)
            {
                return known;
            }

            lock (slot)
            {
                return Found(slot) ?? (slot.Instance = new GameObject(typeof(T).Name).AddComponent<T>());
            }
        }
    }

    /// <summary>The live instance, or null when the scene has none (no object is created).</summary>
    public static T? Current
    {
        get
        {
            Slot slot = s_slot.Value;
            if (slot.Instance is { IsAlive: true } known)
            {
                return known;
            }

            lock (slot)
            {
                return Found(slot);
            }
        }
    }

    /// <summary>
    /// The live instance a caller is wired to: a development build throws when the scene has none,
    /// so a lost screen shows at once; a release build logs it and goes on without.
    /// </summary>
    public static T? Expected
    {
        get
        {
            T? found = Current;
            if (found is null)
            {
                string problem = "The scene has no " + typeof(T).Name + ".";
                if (Application.IsDebugBuild)
                {
                    throw new InvalidOperationException(problem);
                }

                Debug.LogWarning(problem);
            }

            return found;
        }
    }

    // Under the slot's lock: the instance found before, if still alive, else the scene's.
    private static T? Found(Slot slot)
    {
        if (slot.Instance is null || !slot.Instance.IsAlive)
        {
            slot.Instance = GameObject.FindObjectOfType<T>(includeInactive: true);
        }

        return slot.Instance;
    }

    private sealed class Slot
    {
        public T? Instance;
    }
}
