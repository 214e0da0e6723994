using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Net;

/// <summary>
/// One rule for every address the game fetches or opens, and redirects followed under it: a
/// table of redirects against a loopback server, and a table of links over every way the game
/// opens one.
/// </summary>
[Collection("Serial")]
public sealed class LinkAndRedirectTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly SystemHttp http = new(TimeSpan.FromSeconds(8));

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    private HttpRequest Fetch(string path)
    {
        var request = http.GetText(server.Url(path));
        Assert.True(request.Completion.Wait(TimeSpan.FromSeconds(20)), "the request did not end");
        return request;
    }

    public static TheoryData<string, int, string> RefusedRedirects => new()
    {
        // where the redirect points ({0} is the server's host and port), its status, what the error says
        { "ftp://{0}/target", 302, "not a plain http or https address" },
        { "ws://{0}/target", 302, "not a plain http or https address" },
        { "wss://{0}/target", 307, "not a plain http or https address" },
        { "gopher://{0}/target", 301, "not a plain http or https address" },
        { "foo:target", 302, "not a plain http or https address" },
        { "file:///etc/passwd", 308, "not a plain http or https address" },
        { "http://user:pass@{0}/target", 303, "not a plain http or https address" },
    };

    [Theory]
    [MemberData(nameof(RefusedRedirects))]
    public void ARedirectToAnotherSchemeIsRefusedAndNothingIsFetchedThere(string location, int status, string error)
    {
        server.ServeText("/target", "{\"reached\": true}");
        server.Redirect("/start", string.Format(System.Globalization.CultureInfo.InvariantCulture, location, $"127.0.0.1:{server.Port}"), status);

        var request = Fetch("/start");

        Assert.True(request.IsNetworkError, request.Error);
        Assert.Contains(error, request.Error);
        Assert.Equal(0, server.Hits("/target"));
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void AnHttpRedirectIsFollowedAbsoluteOrRelative(int status)
    {
        server.ServeText("/target", "{\"reached\": true}");
        server.Redirect("/start", server.Url("/middle"), status);
        server.Redirect("/middle", "target", status);

        var request = Fetch("/start");

        Assert.False(request.Failed, request.Error);
        Assert.Equal("{\"reached\": true}", request.Text);
        Assert.Equal(1, server.Hits("/middle"));
    }

    [Theory]
    [InlineData(SystemHttp.MAX_REDIRECTS, true)]
    [InlineData(SystemHttp.MAX_REDIRECTS + 1, false)]
    public void AtMostFiveRedirectsAreFollowed(int redirects, bool reached)
    {
        server.ServeText("/hop" + redirects, "end");
        for (var i = 0; i < redirects; i++) server.Redirect("/hop" + i, "/hop" + (i + 1));

        var request = Fetch("/hop0");

        Assert.Equal(reached, !request.Failed);
        if (!reached) Assert.Contains("more than 5 redirects", request.Error);
        Assert.Equal(Math.Min(redirects, SystemHttp.MAX_REDIRECTS) + 1, server.TotalHits);
    }

    public static TheoryData<string, bool> Links => new()
    {
        { "https://calmora.example/app", true },
        { "http://calmora.example/app?from=calmora#top", true },
        { "http://user:pass@calmora.example/app", false },
        { "https://user@calmora.example/app", false },
        { "ftp://calmora.example/app", false },
        { "ws://calmora.example/app", false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "--help", false },
        { "https://calmora.example/a b", false },
        { "https://calmora.example/" + new string('a', WebLink.MAX_LENGTH), false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void EveryWayOfOpeningOrFetchingALinkFollowsOneRule(string address, bool allowed)
    {
        Assert.Equal(allowed, WebLink.Check(address) is not null);
        Assert.Equal(allowed, LinkGate.Check(address) is not null);
        Assert.Equal(allowed, SystemLinkOpener.IsSafe(address, out _));
        var consent = new RecordingLinkOpener();
        Assert.Equal(allowed, LinkGate.TryOpen(address, consent));
        Assert.Equal(allowed ? 1 : 0, consent.Opened.Count);
        if (!allowed)
        {
            // Refused before any request is made.
            var request = http.GetText(address);
            Assert.True(request.IsDone && request.IsNetworkError);
        }
    }

    [Fact]
    public void ARefusedLinkIsLoggedOnceHoweverOftenItIsTapped()
    {
        var warnings = new List<string>();
        var old = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };
        var address = $"http://user:pass@calmora.example/{Guid.NewGuid():N}";
        try
        {
            var opener = new RecordingLinkOpener();
            for (var i = 0; i < 3; i++) Assert.False(LinkGate.TryOpen(address, opener));
            Assert.Single(warnings, w => w.Contains(address, StringComparison.Ordinal));
            // The system's opener says it for itself, once too.
            var system = new SystemLinkOpener();
            Assert.False(system.Open(address));
            Assert.False(system.Open(address));
        }
        finally
        {
            Log.Sink = old;
        }
        Assert.Equal(2, warnings.Count(w => w.Contains(address, StringComparison.Ordinal)));
    }
}
