using Dumbwaiter.Engine;

namespace Morla;

/// <summary>
/// Creates the framework's managers object: the root <see cref="MorlaManager"/> with the main-thread
/// <see cref="Dispatcher"/>, whose start then creates the module objects the settings list.
/// Hosts call <see cref="CreateManagers"/> once at launch, after the data folder is set.
/// </summary>
public static class MorlaBootstrap
{
    /// <summary>The framework's object template: the root and the dispatcher on one object.</summary>
    public static readonly Prefab ManagersTemplate = new("MorlaManager", root =>
    {
        root.AddComponent<MorlaManager>();
        root.AddComponent<Dispatcher>();
    }, rect: false);

    /// <summary>
    /// Switches the preference file to the mode the settings ask for and creates the managers
    /// object under <paramref name="parent"/>; a second call hands back the live one.
    /// </summary>
    public static GameObject CreateManagers(Transform? parent = null)
    {
        MorlaManager? live = GameObject.FindObjectOfType<MorlaManager>(includeInactive: true);
        if (live is not null)
        {
            return live.GameObject;
        }

        PrefsFile.securityModeEnabled = MorlaManager.settings.encryptedPlayerPrefs;
        GameObject managers = GameObject.Instantiate(ManagersTemplate, parent);
        if (parent is null)
        {
            // Kept from the start, so a scene load before the first frame cannot take it.
            GameObject.DontDestroyOnLoad(managers);
        }

        return managers;
    }
}
