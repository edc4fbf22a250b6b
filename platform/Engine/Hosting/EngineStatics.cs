namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// Static state outside the engine (singletons, registries) registers a reset here, so a new
/// host starts from a clean slate, as a new process would.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> s_resets = new();

    public static void OnReset(Action reset)
    {
        lock (s_resets)
        {
            s_resets.Add(reset);
        }
    }

    internal static void RunResets()
    {
        Action[] resets;
        lock (s_resets)
        {
            resets = s_resets.ToArray();
        }

        foreach (Action reset in resets)
        {
            reset();
        }
    }
}
