/*
 * Pins down the guards in HttpsFetch that apply before and around a request: which addresses may
 * be asked, how a time-out is bounded and how an answer is quoted in the log. No test needs a
 * server, since the one GetAsync call is refused for its address.
 */
using Dumbwaiter.Engine.Net;

namespace Platform.Tests;

/// <summary>The rules every fetch of an outside service keeps, apart from any service.</summary>
public sealed class HttpsFetchTests
{
    [Theory]
    [InlineData("https://time.example.com/time", true)]
    [InlineData("https://10.0.0.7:8443/", true)]
    [InlineData("http://127.0.0.1:8080/time", true)]
    [InlineData("http://localhost/time", true)]
    [InlineData("http://[::1]:8080/", true)]
    [InlineData("http://time.example.com/time", false)]
    [InlineData("http://10.0.0.7:8080/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://time.example.com/", false)]
    public void OnlyHttpsOrPlainHttpOnThisMachineMayBeAsked(string address, bool allowed) =>
        Assert.Equal(allowed, HttpsFetch.IsAllowed(new Uri(address)));

    /// <summary>
    /// The bounds are 0.1 and 120 seconds. NaN compares false with every number, so it needs a case
    /// of its own, and it must come out as the upper bound.
    /// </summary>
    [Theory]
    [InlineData(5.0, 5.0)]
    [InlineData(0.0, 0.1)]
    [InlineData(-3.0, 0.1)]
    [InlineData(1e308, 120.0)]
    [InlineData(double.PositiveInfinity, 120.0)]
    [InlineData(double.NaN, 120.0)]
    public void ATimeOutIsKeptWithinItsBounds(double seconds, double expected) =>
        Assert.Equal(TimeSpan.FromSeconds(expected), HttpsFetch.Timeout(seconds));

    [Fact]
    public void AnAnswerQuotedInTheLogIsOneShortLineThatSaysHowLongItWas()
    {
        string answer = "line one\r\nline two\t" + new string('x', 5000);

        string quoted = HttpsFetch.ForLog(answer);

        // Each control character becomes one space, so the opening text is 8 + 2 + 8 + 1 = 19
        // characters, and the x's fill the rest of MaxLogChars.
        Assert.StartsWith("line one  line two " + new string('x', HttpsFetch.MaxLogChars - 19) + "… (", quoted, StringComparison.Ordinal);
        // The length given is that of the whole answer, 5019 characters, not of the shortened
        // quote.
        Assert.EndsWith("(" + answer.Length + " characters)", quoted, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', quoted);
        Assert.Equal("1768478400", HttpsFetch.ForLog("1768478400"));
        Assert.Equal(string.Empty, HttpsFetch.ForLog(null));
    }

    [Fact]
    public async Task AnAddressThatMayNotBeAskedIsNotAskedAtAll()
    {
        FetchAnswer answer = await HttpsFetch.GetAsync(new Uri("http://time.example.com/time"), TimeSpan.FromSeconds(1));

        Assert.Equal(FetchResult.Failed, answer.Result);
        Assert.StartsWith("is not an https address", answer.Problem, StringComparison.Ordinal);
    }
}
