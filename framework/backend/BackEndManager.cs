using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;

namespace Morla.BackEnd;

/// <summary>
/// Client of the game back-end that keeps games, players and scores: every operation is one
/// HTML-form POST to <see cref="serverURL"/>. Nothing in the game calls it yet. Network failures,
/// error statuses and answers that are not a player identifier are logged and dropped.
/// </summary>
public sealed class BackEndManager : KeepFirstSingleton<BackEndManager>
{
    public const string AddPlayerMessageID = "BackEndManager.AddPlayer";
    public const string AddScoreMessageID = "BackEndManager.AddScore";
    public const string ScoresMessageID = "BackEndManager.Scores";
    public const string FBScoreMessageID = "BackEndManager.FBScoreMessageID";
    public const string BestScoresMessageID = "BackEndManager.BestScores";

    /// <summary>Key of the player identifier in the engine's store.</summary>
    public const string playerIDPref = "BackEndManager.playerID";

    private const int MaxPlayerIdLength = 128;

    public string gameID = string.Empty;
    public string serverURL = string.Empty;
    public string playerID = string.Empty;
    public string playerName = string.Empty;

    /// <summary>Seconds before an unanswered request is given up.</summary>
    public int requestTimeoutSeconds;

    public MessageObserver? addPlayerMessageObserver;
    public MessageObserver? updatePlayerMessageObserver;
    public MessageObserver? addScoreMessageObserver;

    public void AddGame() => Send("/game/add_game", new Dictionary<string, object?>
    {
        ["gameID"] = gameID,
        ["name"] = Application.ProductName,
    }, onSuccess: null);

    public void AddPlayer() => Send("/game/add_player", new Dictionary<string, object?>
    {
        ["gameID"] = gameID,
        ["playerID"] = StoredPlayerID(),
    }, PlayerRegistered);

    public void AddScore(int level, int score, int stars) => SendScore(new Dictionary<string, object?>
    {
        ["level"] = level,
        ["score"] = score,
        ["stars"] = stars,
    });

    public void DeletePlayer() => Send("/game/delete_player", new Dictionary<string, object?>
    {
        ["gameID"] = gameID,
        ["playerID"] = StoredPlayerID(),
    }, _ =>
    {
        playerID = string.Empty;
        playerName = string.Empty;
        PlayerPrefs.SetString(playerIDPref, string.Empty);
        PlayerPrefs.Save();
    });

    /// <summary>Listens to the social login, its name and posted scores.</summary>
    public void AddObservers()
    {
        addPlayerMessageObserver = OnLogin;
        updatePlayerMessageObserver = OnName;
        addScoreMessageObserver = OnScore;
        MessageManager.main.AddObserver(FacebookManager.LoginMessageID, addPlayerMessageObserver);
        MessageManager.main.AddObserver(FacebookManager.NameMessageID, updatePlayerMessageObserver);
        MessageManager.main.AddObserver(AddScoreMessageID, addScoreMessageObserver);
    }

    protected override void AwakeAsInstance()
    {
        BackEndSettings? settings = Resources.Load<BackEndSettings>(BackEndSettings.ResourceName);
        if (settings is not null)
        {
            if (string.IsNullOrEmpty(serverURL))
            {
                serverURL = settings.serverURL;
            }

            if (string.IsNullOrEmpty(gameID))
            {
                gameID = settings.gameID;
            }

            if (requestTimeoutSeconds <= 0)
            {
                requestTimeoutSeconds = settings.requestTimeoutSeconds;
            }
        }
    }

    /// <summary>The stored identifier, or a fresh one that is kept only once the service accepts it.</summary>
    private static string StoredPlayerID() =>
        PlayerPrefs.TryGetString(playerIDPref, out string stored) ? stored : Guid.NewGuid().ToString("D");

    private string CurrentPlayerID() => playerID.Length > 0 ? playerID : StoredPlayerID();

    private void OnLogin(Message message) => Send("/game/add_player", new Dictionary<string, object?>
    {
        ["gameID"] = gameID,
        ["playerID"] = CurrentPlayerID(),
        ["facebookID"] = FacebookManager.userID,
    }, PlayerRegistered);

    private void OnName(Message message)
    {
        playerName = FacebookManager.userName;
        Send("/game/add_player", new Dictionary<string, object?>
        {
            ["gameID"] = gameID,
            ["playerID"] = CurrentPlayerID(),
            ["facebookID"] = FacebookManager.userID,
            ["name"] = playerName,
        }, PlayerRegistered);
    }

    private void OnScore(Message message)
    {
        if (FacebookManager.IsLoggedIn() && message.data is not null)
        {
            SendScore(new Dictionary<string, object?>(message.data));
        }
    }

    private void SendScore(Dictionary<string, object?> form)
    {
        form["gameID"] = gameID;
        form["playerID"] = playerID;
        Send("/game/add_score", form, onSuccess: null);
    }

    private void PlayerRegistered(string body)
    {
        string id = body.Trim().Trim('"');
        if (!IsPlayerID(id))
        {
            Debug.LogWarning("BackEndManager: the player registration answered no player identifier: " + Excerpt(body));
            return;
        }

        playerID = id;
        PlayerPrefs.SetString(playerIDPref, id);
        PlayerPrefs.Save();
        MessageManager.Post(AddPlayerMessageID, this);
    }

    // An error page or an empty answer must never become the player's identity.
    private static bool IsPlayerID(string id)
    {
        if (id.Length == 0 || id.Length > MaxPlayerIdLength)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"')
            {
                return false;
            }
        }

        return true;
    }

    private static string Excerpt(string body)
    {
        string flat = body.ReplaceLineEndings(" ").Trim();
        return flat.Length == 0 ? "(empty)" : flat.Length > 80 ? flat[..80] + "…" : flat;
    }

    private void Send(string path, Dictionary<string, object?> map, Action<string>? onSuccess)
    {
        var form = new List<KeyValuePair<string, string>>(map.Count + 1);
        foreach ((string key, object? value) in map)
        {
            form.Add(new KeyValuePair<string, string>(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
        }

        if (Application.IsDebugBuild)
        {
            form.Add(new KeyValuePair<string, string>("test", "1"));
        }

        StartCoroutine(Request(serverURL + path, form, onSuccess));
    }

    private IEnumerator Request(string url, List<KeyValuePair<string, string>> form, Action<string>? onSuccess)
    {
        using WebRequest request = WebRequest.Post(url, form);
        request.TimeoutSeconds = requestTimeoutSeconds;
        yield return request.SendWebRequest();
        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogWarning("WWW Error: " + request.Error);
            yield break;
        }

        onSuccess?.Invoke(request.Text);
    }
}
