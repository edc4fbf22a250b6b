using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// Reuses effect objects (coins, cash labels): a despawned object waits, inactive, in the queue
/// of its name until the next spawn of the same template. The pool never destroys anything.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    public readonly Dictionary<string, Queue<GameObject>> pools = new(StringComparer.Ordinal);

    /// <summary>A queued copy of <paramref name="template"/>, woken up, or a new one; placed and named like the template.</summary>
    public static GameObject Spawn(Prefab template, Vector3 position, Vector3 rotation)
    {
        GameObject? item = null;
        if (Instance.pools.TryGetValue(template.Name, out Queue<GameObject>? queue))
        {
            // A copy whose parent was destroyed with it cannot come back.
            while (item is null && queue.TryDequeue(out GameObject? queued))
            {
                if (queued.IsAlive)
                {
                    item = queued;
                }
            }
        }

        if (item is null)
        {
            item = GameObject.Instantiate(template);
        }
        else
        {
            item.SetActive(true);
        }

        item.Transform.Position = position;
        item.Transform.LocalEulerAngles = rotation;
        item.Name = template.Name;
        return item;
    }

    public static void Despawn(GameObject item)
    {
        Dictionary<string, Queue<GameObject>> pools = Instance.pools;
        if (!pools.TryGetValue(item.Name, out Queue<GameObject>? queue))
        {
            queue = new Queue<GameObject>();
            pools.Add(item.Name, queue);
        }

        queue.Enqueue(item);
        item.SetActive(false);
    }

    /// <summary>Fills the queue of a template not pooled yet with <paramref name="count"/> inactive copies.</summary>
    public static void Prespawn(Prefab template, int count)
    {
        Dictionary<string, Queue<GameObject>> pools = Instance.pools;
        if (pools.ContainsKey(template.Name))
        {
            return;
        }

        var queue = new Queue<GameObject>(count);
        pools.Add(template.Name, queue);
        for (int i = 0; i < count; i++)
        {
            GameObject item = GameObject.Instantiate(template);
            item.Name = template.Name;
            item.SetActive(false);
            queue.Enqueue(item);
        }
    }
}
