using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Services;
using Morla.Core;

namespace Morla.Backend;

/// <summary>
/// Client of the game back-end that keeps games, players and scores: every score-service
/// operation is one HTML-form POST to <see cref="serverURL"/>. While the player is online
/// (<see cref="OnlineSetting"/>) the game also sends its best, ratings and cloud saves through
/// it; those carry the player's token in the "X-Player-Token" header. Network failures, error
/// statuses and answers that are not a player identifier are logged and dropped. The token is
/// a secret: no log line ever holds it.
/// </summary>
public sealed class BackEndManager : KeepFirstSingleton<BackEndManager>
{
    /// <summary>
    /// Posted by this class once a registration is accepted, whereas AddScoreMessageID is one it
    /// listens for.
    /// </summary>
    public const string AddPlayerMessageID = "BackEndManager.AddPlayer";
    public const string AddScoreMessageID = "BackEndManager.AddScore";
    public const string ScoresMessageID = "BackEndManager.Scores";
    public const string FBScoreMessageID = "BackEndManager.FBScoreMessageID";
    public const string BestScoresMessageID = "BackEndManager.BestScores";

    /// <summary>Key of the player identifier in the engine's store.</summary>
    public const string playerIDPref = "BackEndManager.playerID";

    public const string ObjectName = "BackEndManager";
    public const string TokenHeader = "X-Player-Token";

    /// <summary>Longest rating text the service takes.</summary>
    public const int MaxRatingText = 1000;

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

    /// <summary>Whether the service answered the last request (an error status of 500 or more counts as no answer); null before any.</summary>
    public bool? Reachable { get; private set; }

    /// <summary>A registration is on its way; player requests wait for it.</summary>
    public bool Registering { get; private set; }

    /// <summary>The service has answered a registration in this run.</summary>
    public bool Registered => playerID.Length > 0;

    /// <summary>
    /// The client of the online game: the live one, else a new one on the checked base address,
    /// which registers the game and the player at once. Null while the player is offline.
    /// </summary>
    public static BackEndManager? Online()
    {
        if (!OnlineSetting.Active)
        {
            return null;
        }

        if (Instance is { } live)
        {
            return live;
        }

        var holder = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(holder);
        BackEndManager client = holder.AddComponent<BackEndManager>();
        client.serverURL = OnlineSetting.BaseAddress!;
        client.Register();
        return client;
    }

    /// <summary>
    /// Registers the game, then the player (the service knows players only of games it knows).
    /// A stored token the service no longer knows is given up for a fresh registration.
    /// </summary>
    public void Register()
    {
        Registering = true;
        Send("/game/add_game", new Dictionary<string, object?>
        {
            ["gameID"] = gameID,
            ["name"] = Application.ProductName,
        }, onSuccess: null, request =>
        {
            // A player of a game the service did not take would be refused as unknown.
            if (request.Result != WebRequestResult.Success)
            {
                EndRegistration();
                return;
            }

            bool hadToken = PlayerPrefs.GetString(playerIDPref).Length > 0;
            Send("/game/add_player", new Dictionary<string, object?>
            {
                ["gameID"] = gameID,
                ["playerID"] = StoredPlayerID(),
            }, PlayerRegistered, answer =>
            {
                if (hadToken && answer.ResponseCode == 404 && !Registered)
                {
                    Debug.LogWarning("BackEndManager: the service does not know this player; registering anew");
                    PlayerPrefs.DeleteKey(playerIDPref);
                    AddPlayer();
                    return;
                }

                EndRegistration();
            });
        });
    }

    /// <summary>Sends a rating while online; offline it does nothing. <paramref name="source"/> is "review", "rate" or "feedback".</summary>
    public static void Rate(int stars, string? text, string source) => Online()?.SendRating(stars, text, source);

    public void AddGame() => Send("/game/add_game", new Dictionary<string, object?>
    {
        ["gameID"] = gameID,
        ["name"] = Application.ProductName,
    }, onSuccess: null);

    public void AddPlayer()
    {
        Registering = true;
        Send("/game/add_player", new Dictionary<string, object?>
        {
            ["gameID"] = gameID,
            ["playerID"] = StoredPlayerID(),
        }, PlayerRegistered, _ => EndRegistration());
    }

    public void AddScore(int level, int score, int stars) => SendScore(new Dictionary<string, object?>
    {
        ["level"] = level,
        ["score"] = score,
        ["stars"] = stars,
    });

    /// <summary>
    /// The local identity is erased in the callback, so a failed request leaves both the fields and
    /// the stored identifier as they were.
    /// </summary>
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

    /// <summary>
    /// Posts the game's best as a score: level = floors, score = income per second rounded (held
    /// to the int range), stars = 0, and the exact figures beside them. <paramref name="answered"/>
    /// hears whether the service took the post in (true also for a refusal: sending it again
    /// would be refused again), false when it could not be reached.
    /// </summary>
    public void PostBest(double incomePerSecond, int floors, double earned, Action<bool>? answered = null)
    {
        incomePerSecond = Finite(incomePerSecond);
        earned = Finite(earned);
        SendScore(new Dictionary<string, object?>
        {
            ["level"] = floors,
            ["score"] = Saturate(incomePerSecond),
            ["stars"] = 0,
            ["income"] = incomePerSecond,
            ["floors"] = floors,
            ["earned"] = earned,
        }, answered is null ? null : request => answered(Answered(request)));
    }

    /// <summary>A rating of one to five stars with an optional text; refused here when out of range.</summary>
    public void SendRating(int stars, string? text, string source)
    {
        if (stars is < 1 or > 5 || source is not ("review" or "rate" or "feedback"))
        {
            Debug.LogWarning("BackEndManager: a rating of " + stars.ToString(CultureInfo.InvariantCulture) + " stars from \"" + source + "\" is not sent");
            return;
        }

        var form = new List<KeyValuePair<string, string>>(3)
        {
            new("stars", stars.ToString(CultureInfo.InvariantCulture)),
            new("source", source),
        };
        if (!string.IsNullOrWhiteSpace(text))
        {
            string trimmed = text.Trim();
            form.Add(new("text", trimmed.Length > MaxRatingText ? trimmed[..MaxRatingText] : trimmed));
        }

        StartCoroutine(PlayerRequest(OnlineSetting.RatingPath, () => WebRequest.Post(serverURL + OnlineSetting.RatingPath, form), request =>
        {
            if (request.Result == WebRequestResult.Success)
            {
                Debug.Log("BackEndManager: rating sent (" + source + ", " + stars.ToString(CultureInfo.InvariantCulture) + " stars)");
            }
        }));
    }

    /// <summary>Stores <paramref name="line"/> (an exported save) at the service; <paramref name="force"/> overrides a newer stored one.</summary>
    public void UploadSave(string line, bool force, Action<CloudSaveAnswer> done)
    {
        string url = serverURL + OnlineSetting.SavePath + (force ? "?force=1" : string.Empty);
        StartCoroutine(PlayerRequest(OnlineSetting.SavePath, () => WebRequest.Put(url, line), request => done(CloudSaveAnswer.Read(request, uploading: true))));
    }

    /// <summary>Fetches the stored save.</summary>
    public void DownloadSave(Action<CloudSaveAnswer> done) =>
        StartCoroutine(PlayerRequest(OnlineSetting.SavePath, () => WebRequest.Get(serverURL + OnlineSetting.SavePath), request => done(CloudSaveAnswer.Read(request, uploading: false))));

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
        BackEndSettings settings = OnlineSetting.Settings;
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

    /// <summary>The stored identifier, or a fresh one that is kept only once the service accepts it.</summary>
    private static string StoredPlayerID() =>
        PlayerPrefs.TryGetString(playerIDPref, out string stored) ? stored : Guid.NewGuid().ToString("D");

    /// <summary>
    /// Prefers the identifier held in memory, then the stored one, and creates a new one last.
    /// </summary>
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
            // Copies the data because SendScore adds keys, and the message's own dictionary must
            // stay unchanged for other observers.
            SendScore(new Dictionary<string, object?>(message.data));
        }
    }

    private void SendScore(Dictionary<string, object?> form, Action<WebRequest>? onDone = null)
    {
        form["gameID"] = gameID;
        form["playerID"] = playerID;
        Send("/game/add_score", form, onSuccess: null, onDone);
    }

    private void PlayerRegistered(string body)
    {
        // Accepts a bare identifier or a quoted JSON string: an answer of "ab-12" in quotes with a
        // trailing newline becomes ab-12.
        string id = body.Trim().Trim('"');
        if (!IsPlayerID(id))
        {
            Debug.LogWarning("BackEndManager: the player registration answered no player identifier: " + Excerpt(body));
            return;
        }

        playerID = id;
        PlayerPrefs.SetString(playerIDPref, id);
        PlayerPrefs.Save();
        // Posted after the field and the store are updated, so observers already see the new
        // identifier.
        MessageManager.Post(AddPlayerMessageID, this);
    }

    private void EndRegistration() => Registering = false;

    /// <summary>
    /// A request of the registered player: it waits for a registration on its way, carries the
    /// token in its header and is dropped, with a log line, when there is no token.
    /// </summary>
    private IEnumerator PlayerRequest(string path, Func<WebRequest> create, Action<WebRequest> done)
    {
        while (Registering)
        {
            yield return null;
        }

        using WebRequest request = create();
        if (!Registered)
        {
            Debug.LogWarning("BackEndManager: " + path + " not sent: the player is not registered");
            done(request);
            yield break;
        }

        request.SetRequestHeader(TokenHeader, playerID);
        request.FollowRedirects = false;
        request.TimeoutSeconds = requestTimeoutSeconds;
        yield return request.SendWebRequest();
        Heard(request);
        if (request.Result == WebRequestResult.ConnectionError)
        {
            Debug.LogWarning("BackEndManager: " + path + ": " + request.Error);
        }

        done(request);
    }

    /// <summary>The service heard the request: any answer below 500.</summary>
    private static bool Answered(WebRequest request) =>
        request.Result == WebRequestResult.Success || (request.Result == WebRequestResult.ProtocolError && request.ResponseCode < 500);

    private void Heard(WebRequest request)
    {
        Reachable = Answered(request);
    }

    private static double Finite(double value) => double.IsFinite(value) && value > 0 ? value : 0;

    private static int Saturate(double value) =>
        value >= int.MaxValue ? int.MaxValue : (int)Math.Round(value, MidpointRounding.ToEven);

    // An error page or an empty answer must never become the player's identity.
    private static bool IsPlayerID(string id)
    {
        if (id.Length == 0 || id.Length > MaxPlayerIdLength)
        {
            return false;
        }

        // Angle brackets give away markup, and a quote left inside after trimming points to a
        // larger JSON text; blanks rule out sentences.
        foreach (char c in id)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"')
            {
                return false;
            }
        }

        return true;
    }

    // A page or an empty answer is worth seeing; any other text could be a token this client
    // refused, and a token is never written to the log.
    private static string Excerpt(string body)
    {
        string flat = body.ReplaceLineEndings(" ").Trim();
        if (flat.Length == 0)
        {
            return "(empty)";
        }

        if (!flat.Contains('<', StringComparison.Ordinal) && flat.Trim('"').Length > 0)
        {
            return "(" + flat.Length.ToString(CultureInfo.InvariantCulture) + " characters, not shown)";
        }

        return flat.Length > 80 ? flat[..80] + "…" : flat;
    }

    private void Send(string path, Dictionary<string, object?> map, Action<string>? onSuccess, Action<WebRequest>? onDone = null)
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

        StartCoroutine(Request(serverURL + path, form, onSuccess, onDone));
    }

    private IEnumerator Request(string url, List<KeyValuePair<string, string>> form, Action<string>? onSuccess, Action<WebRequest>? onDone)
    {
        // The forms carry the player's token: a redirect must not take it elsewhere.
        using WebRequest request = WebRequest.Post(url, form);
        request.FollowRedirects = false;
        request.TimeoutSeconds = requestTimeoutSeconds;
        yield return request.SendWebRequest();
        Heard(request);
        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogWarning("WWW Error: " + request.Error);
        }
        else
        {
            onSuccess?.Invoke(request.Text);
        }

        onDone?.Invoke(request);
    }
}
