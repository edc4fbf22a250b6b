/*
 * Keeps the terms answer and per-section consent answers in memory, backed by one JSON file, and
 * runs the terms dialog. The first read of a state loads and sanitises the file; after that the
 * memory copy is used, and each change writes it out whole. The dialog reports its answer to a
 * callback here, which stores it, removes the dialog and then tells the caller.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.ConsentDialog;

/// <summary>
/// Our consent-dialog package: says whether the GDPR applies, keeps the terms-of-service and
/// per-section consent states in the data folder, and draws the terms dialog with its two links.
/// </summary>
public sealed class ConsentDialogPackage
{
    private static readonly ContextLocal<ConsentDialogPackage?> s_instance = new();

    private ConsentDialogSettings? _settings;
    private StoredConsentStates? _states;
    private TermsOfServiceDialog? _dialog;

    private ConsentDialogPackage()
    {
    }

    public static ConsentDialogPackage Instance => s_instance.Value ??= new ConsentDialogPackage();

    public ConsentDialogSettings Settings
    {
        get => _settings ??= Resources.Load<ConsentDialogSettings>(ConsentDialogSettings.ResourceName) ?? new ConsentDialogSettings();
        set => _settings = value;
    }

    public bool IsDialogVisible => _dialog is not null && _dialog.IsAlive;

    public string StatesPath => Path.Combine(Application.PersistentDataPath, Settings.statesFileName);

    public bool IsGDPRApplicable() => Settings.gdprApplies;

    public ConsentState GetTermsOfServiceState() => States.termsOfService;

    /// <summary>
    /// A section without a recorded answer reads as Unknown, and asking does not add it.
    /// </summary>
    public ConsentState GetConsentState(string section) =>
        States.sections.TryGetValue(section, out ConsentState state) ? state : ConsentState.Unknown;

    public void SetConsentState(string section, ConsentState state)
    {
        States.sections[section] = state;
        Save();
    }

    /// <summary>
    /// Shows the terms dialog over everything; "Accept" or "Decline" stores the terms state,
    /// closes the dialog and calls <paramref name="closed"/>. A dialog already open is replaced.
    /// </summary>
    public void ShowTermsOfServiceDialog(string termsOfServiceLink, string privacyPolicyLink, Action closed)
    {
        // The replaced dialog goes unanswered: its closed action is not called and the terms state
        // stays as it was.
        if (IsDialogVisible)
        {
            GameObject.Destroy(_dialog!.GameObject);
        }

        _dialog = TermsOfServiceDialog.Create(termsOfServiceLink, privacyPolicyLink, accepted =>
        {
            States.termsOfService = accepted ? ConsentState.Yes : ConsentState.No;
            Save();
            // The answer is saved and the field cleared before closed runs, so that action can
            // read the new state, or open another dialog without having its reference wiped here.
            if (_dialog is not null)
            {
                GameObject.Destroy(_dialog.GameObject);
                _dialog = null;
            }

            closed();
        });
        Debug.Log("ConsentDialog: terms of service dialog shown");
    }

    /// <summary>
    /// Loaded once, on first use, so a file name set in the settings after that changes where
    /// answers are saved but not what was read.
    /// </summary>
    private StoredConsentStates States => _states ??= Load();

    private StoredConsentStates Load()
    {
        string path = StatesPath;
        if (!File.Exists(path))
        {
            return new StoredConsentStates();
        }

        try
        {
            StoredConsentStates stored = Json.FromJson<StoredConsentStates>(File.ReadAllText(path));
            // An explicit null in the JSON overrides the field's initial dictionary, and Sanitized
            // would fail looping over it.
            stored.sections ??= new Dictionary<string, ConsentState>(StringComparer.Ordinal);
            return Sanitized(stored);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Unreadable answers count as none: the player is asked again.
            Debug.LogWarning("ConsentDialog: stored answers unreadable, asking again: " + e.Message);
            return new StoredConsentStates();
        }
    }

    /// <summary>
    /// Copies into a fresh object, whose sections compare ordinally whatever dictionary the JSON
    /// reader built.
    /// </summary>
    private static StoredConsentStates Sanitized(StoredConsentStates stored)
    {
        var clean = new StoredConsentStates { termsOfService = Known(stored.termsOfService) };
        foreach ((string section, ConsentState state) in stored.sections)
        {
            clean.sections[section] = Known(state);
        }

        return clean;
    }

    /// <summary>
    /// A number outside the enum can come out of the file: 2 stays Yes, while 7 becomes Unknown.
    /// </summary>
    private static ConsentState Known(ConsentState state) => Enum.IsDefined(state) ? state : ConsentState.Unknown;

    /// <summary>
    /// A failed write is logged and not thrown, so the answer still holds in memory for this
    /// instance.
    /// </summary>
    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(StatesPath, Json.ToJson(States, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("ConsentDialog: could not store the answers: " + e.Message);
        }
    }
}
