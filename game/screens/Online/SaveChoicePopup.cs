using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;
using Morla.Backend;

namespace Dumbwaiter.Game.Screens.Online;

/// <summary>
/// Asks which save to keep when this game and the cloud's differ: both side by side with their
/// time, floors and cash earned, a "Keep" button under each; closing it keeps both as they are.
/// </summary>
public sealed class SaveChoicePopup : Component
{
    private static readonly ContextLocal<SaveChoicePopup?> s_instance = new();

    public static SaveChoicePopup? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public GameObject popup = null!;
    public Text question = null!;
    public Text localTime = null!;
    public Text localFloors = null!;
    public Text localEarned = null!;
    public Text cloudTime = null!;
    public Text cloudFloors = null!;
    public Text cloudEarned = null!;

    private Action? _keepLocal;
    private Action? _keepCloud;

    /// <summary>Shows both saves; the chosen side's action runs once the dialog is closed.</summary>
    public void Ask(string text, CloudSaveSummary local, CloudSaveSummary cloud, Action keepLocal, Action keepCloud)
    {
        question.Content = text;
        Fill(local, localTime, localFloors, localEarned);
        Fill(cloud, cloudTime, cloudFloors, cloudEarned);
        _keepLocal = keepLocal;
        _keepCloud = keepCloud;
        SoundManager.Instance.Play(SoundManager.Popup);
        ScreenPopup.Open(popup);
    }

    /// <summary>Bound to "Keep" under this game.</summary>
    public void KeepLocal() => Choose(_keepLocal);

    /// <summary>Bound to "Keep" under the cloud save.</summary>
    public void KeepCloud() => Choose(_keepCloud);

    /// <summary>Bound to the close button: nothing changes.</summary>
    public void Close()
    {
        _keepLocal = null;
        _keepCloud = null;
        ScreenPopup.Close(popup);
    }

    /// <summary>A save's time in the player's own time and format.</summary>
    public static string When(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Clock.LocalZone).ToString("g", CultureInfo.CurrentCulture);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Choose(Action? chosen)
    {
        Close();
        chosen?.Invoke();
    }

    private static void Fill(CloudSaveSummary save, Text time, Text floors, Text earned)
    {
        time.Content = When(save.SavedAtUtc);
        floors.Content = Localized.Format("cloud.floors", "Floors: {0}", save.Floors.ToString(CultureInfo.CurrentCulture));
        earned.Content = Localized.Format("cloud.earned", "Earned: {0}", GameUtilities.Currencies.Convert(save.TotalEarned));
    }
}
