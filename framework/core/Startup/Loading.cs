using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Morla.Core.Startup;

/// <summary>
/// The loading screen: loads the game scene in the background with its activation held back and
/// shows a timed progress bar; the game appears when <see cref="loadingTime"/> has run out (or as
/// soon after as its load completes). The bar does not follow the real load.
/// </summary>
public sealed class Loading : Component
{
    public const string GameSceneName = "Game";

    private static readonly string[] s_percentTexts = CreatePercentTexts();

    /// <summary>Seconds the bar takes.</summary>
    public float loadingTime = 2f;

    public Text? progressText;
    public Image? progressFill;

    private AsyncOperation? _operation;
    private float _elapsed;
    private int _shownPercent = -1;

    public AsyncOperation? Operation => _operation;

    protected override void Start()
    {
        _operation = SceneManager.LoadSceneAsync(GameSceneName);
        _operation.AllowSceneActivation = false;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        if (_operation is null)
        {
            return;
        }

        if (_elapsed < loadingTime)
        {
            float share = _elapsed / loadingTime;
            int percent = (int)Math.Round(share * 100f, MidpointRounding.ToEven);
            if (percent != _shownPercent && progressText is not null)
            {
                _shownPercent = percent;
                progressText.Content = s_percentTexts[Math.Clamp(percent, 0, 100)];
            }

            if (progressFill is not null)
            {
                progressFill.FillAmount = share;
            }

            _elapsed += Time.DeltaTime;
            return;
        }

        _operation.AllowSceneActivation = true;
    }

    private static string[] CreatePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
