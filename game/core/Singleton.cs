using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>Access to a scene's one component of type <typeparamref name="T"/>, found on first use.</summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static readonly object deadLock = new();
    private static T? instance;

    static Singleton() => EngineStatics.OnReset(() => instance = null);

    public static T Instance
    {
        get
        {
            lock (deadLock)
            {
                if (instance is null || !instance.IsAlive)
                {
                    instance = GameObject.FindObjectOfType<T>(includeInactive: true);
                }

                if (instance is null)
                {
                    instance = new GameObject(typeof(T).Name).AddComponent<T>();
                }

                return instance;
            }
        }
    }

    /// <summary>The live instance, or null when the scene has none (no object is created).</summary>
    public static T? Current
    {
        get
        {
            lock (deadLock)
            {
                if (instance is null || !instance.IsAlive)
                {
                    instance = GameObject.FindObjectOfType<T>(includeInactive: true);
                }

                return instance;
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
}
