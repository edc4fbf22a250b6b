/*
 * Runs a headless Chromium with a temporary profile and controls one page over a WebSocket.
 * StartAsync finds the program, reads the debugging address from its error output, looks up the
 * page's own socket and connects to it. OpenAsync and EvaluateAsync both go through SendAsync,
 * which matches an answer to its command by id. They share one socket and one id counter, so await
 * each call before making the next. DisposeAsync ends the browser and then removes the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Tests.Support;

/// <summary>
/// Debian's headless Chromium driven over its DevTools protocol: open a page, wait for it to
/// load, and read what the browser made of it. Skipped without Chromium except in CI.
/// </summary>
public sealed partial class Chromium : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _profile;
    private readonly ClientWebSocket _socket = new();
    private int _nextId;

    private Chromium(Process process, string profile)
    {
        _process = process;
        _profile = profile;
    }

    /// <summary>
    /// Goes through the whole PATH for the first name before trying the second, so chromium wins
    /// even where chromium-browser sits in an earlier folder. Null means neither was found.
    /// </summary>
    public static string? Find()
    {
        foreach (string name in new[] { "chromium", "chromium-browser" })
        {
            foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
            {
                string candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    public static async Task<Chromium> StartAsync()
    {
        string? program = Find();
        if (program is null)
        {
            if (Databases.InCi)
            {
                throw new InvalidOperationException("CI=true and chromium is not installed: .ci/run must install it");
            }

            // Skip.If throws when its condition is true, so program is not null past this block;
            // the compiler cannot see that, hence the ! below.
            Skip.If(true, "No chromium for the browser test (apt-get install chromium)");
        }

        string profile = Directory.CreateTempSubdirectory("dw-chromium-").FullName;
        var info = new ProcessStartInfo(program!) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Debugging port 0 lets Chromium choose a free port, so the real one is known only from
        // the line it prints.
        foreach (string arg in new[]
        {
            "--headless", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run", "--no-default-browser-check",
            "--disable-extensions", "--disable-background-networking", "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0",
            "--user-data-dir=" + profile, "--window-size=900,1200", "about:blank",
        })
        {
            info.ArgumentList.Add(arg);
        }

        var chromium = new Chromium(Process.Start(info)!, profile);
        // Without this option the rest of StartAsync could run on the thread that delivers the
        // error output and hold up its reading.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        chromium._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null && DevTools().Match(e.Data) is { Success: true } m)
            {
                listening.TrySetResult(new Uri(m.Groups[1].Value));
            }
        };
        // The output is read only to be dropped: a redirected pipe that nobody empties can fill up
        // and block the browser.
        chromium._process.OutputDataReceived += (_, _) => { };
        chromium._process.BeginErrorReadLine();
        chromium._process.BeginOutputReadLine();
        Uri browser = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));

        using var http = new HttpClient();
        // The printed address belongs to the browser as a whole, while the Page and Runtime
        // commands go to a page. Its host and port are reused to list the targets, and the first
        // page's socket is taken.
        string list = await http.GetStringAsync(new Uri("http://" + browser.Authority + "/json/list"));
        string page = JsonDocument.Parse(list).RootElement.EnumerateArray().First(t => t.GetProperty("type").GetString() == "page")
            .GetProperty("webSocketDebuggerUrl").GetString()!;
        await chromium._socket.ConnectAsync(new Uri(page), CancellationToken.None);
        return chromium;
    }

    /// <summary>Opens <paramref name="url"/> and waits until the document has loaded.</summary>
    public async Task OpenAsync(Uri url)
    {
        await SendAsync("Page.navigate", new { url = url.AbsoluteUri });
        // 600 rounds with a pause of 50 ms make about 30 seconds, plus the time the calls take.
        for (int i = 0; i < 600; i++)
        {
            // The starting page about:blank is itself complete, so readyState alone could end the
            // wait before the navigation takes effect. The answer is JSON text, hence the
            // comparison with "true".
            if (await EvaluateAsync("document.readyState === 'complete' && location.href !== 'about:blank'") == "true")
            {
                return;
            }

            await Task.Delay(50);
        }

        throw new TimeoutException("the page did not load: " + url);
    }

    /// <summary>The value of a script in the page, as JSON text.</summary>
    public async Task<string> EvaluateAsync(string expression)
    {
        JsonElement result = await SendAsync("Runtime.evaluate", new { expression, returnByValue = true });
        JsonElement value = result.GetProperty("result");
        // A script that yields undefined has no value property in its result. Raw text keeps JSON
        // quotes, so a string result arrives with them.
        return value.TryGetProperty("value", out JsonElement v) ? v.GetRawText() : "undefined";
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        if (!_process.HasExited)
        {
            // The child processes go too, and their end is awaited, because a running browser
            // would still be writing to the profile deleted below.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // A profile file still being closed is left for the system's temp cleaning.
        }
    }

    private async Task<JsonElement> SendAsync(string method, object parameters)
    {
        int id = ++_nextId;
        byte[] message = JsonSerializer.SerializeToUtf8Bytes(new { id, method, @params = parameters });
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await _socket.SendAsync(message, WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[1 << 16];
        while (true)
        {
            // A message may arrive in pieces: the buffer holds 65,536 bytes, so an answer of
            // 150,000 takes at least three receives before it can be parsed.
            using var whole = new MemoryStream();
            WebSocketReceiveResult received;
            do
            {
                received = await _socket.ReceiveAsync(buffer, timeout.Token);
                whole.Write(buffer, 0, received.Count);
            }
            while (!received.EndOfMessage);

            using JsonDocument answer = JsonDocument.Parse(whole.ToArray());
            // Events have no id and are passed over; reading goes on until this command's answer
            // comes or the 60 seconds run out and cancel the receive.
            if (answer.RootElement.TryGetProperty("id", out JsonElement got) && got.GetInt32() == id)
            {
                if (answer.RootElement.TryGetProperty("error", out JsonElement error))
                {
                    throw new InvalidOperationException(method + ": " + error.GetRawText());
                }

                // The document is disposed on return and its elements die with it, so the caller
                // gets a copy.
                return answer.RootElement.GetProperty("result").Clone();
            }
        }
    }

    [GeneratedRegex(@"DevTools listening on (ws://\S+)")]
    private static partial Regex DevTools();
}
