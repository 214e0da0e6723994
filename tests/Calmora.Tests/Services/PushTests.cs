using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;
using Calmora.Tests.Net;

namespace Calmora.Tests.Services;

internal sealed class SignedIn(string name) : IGameServices
{
    public bool IsSignedIn => true;

    public string UserName => name;
}

public sealed class PushSettingsTests
{
    private const string ID = "0f8fad5b-d9cb-469f-a165-70867728950e";

    public static TheoryData<string, string, bool, bool> Settings => new()
    {
        // application id, endpoint, push on, one warning
        { "", "", false, false },
        { ID, "http://127.0.0.1:9/tags", true, false },
        { ID, "https://push.calmora.example/v1/tags", true, false },
        { ID.ToUpperInvariant(), "https://push.calmora.example/tags", false, true },
        { ID[..^1], "https://push.calmora.example/tags", false, true },
        { "{" + ID + "}", "https://push.calmora.example/tags", false, true },
        { ID.Replace("-", ""), "https://push.calmora.example/tags", false, true },
        { ID + " ", "https://push.calmora.example/tags", false, true },
        { "0f8fad5b-d9cb-469f-a165-70867728950g", "https://push.calmora.example/tags", false, true },
        { ID, "", false, true },
        { "", "https://push.calmora.example/tags", false, true },
        { ID, "ftp://push.calmora.example/tags", false, true },
        { ID, "file:///etc/passwd", false, true },
        { ID, "/tags", false, true },
        { ID, "push.calmora.example/tags", false, true },
        { ID, "http://user:secret@push.calmora.example/tags", false, true },
        { "not-an-id", "gopher://x", false, true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void PushIsOnOnlyWithAWellFormedIdAndAnHttpAddress(string appId, string endpoint, bool on, bool warned)
    {
        var warnings = new List<string>();
        var settings = new GameSettings { PushAppId = appId, PushEndpoint = endpoint };
        var push = PushController.Create(settings, NoGameServices.Instance, () => new PushProgress(1, 2f, 3), warnings.Add);
        try
        {
            Assert.Equal(on, push.IsOn);
            Assert.Equal(warned ? 1 : 0, warnings.Count);
            Assert.All(warnings, w => Assert.StartsWith("push is off: ", w));
            // A password in the address is never repeated.
            Assert.All(warnings, w => Assert.DoesNotContain("secret", w));
            if (!on) Assert.IsType<NullPushService>(push.Service);
        }
        finally
        {
            (push.Service as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void TheShippedSettingsLeavePushOffWithoutAWord()
    {
        var settings = GameSettings.Load(new DataAssets(DataAssets.FindRoot()), null);
        var warnings = new List<string>();
        var push = PushController.Create(settings, NoGameServices.Instance, () => default, warnings.Add);
        Assert.False(push.IsOn);
        Assert.Empty(warnings);
    }
}

public sealed class PushTagTests
{
    private static readonly CultureInfo commaCulture = CommaCulture();

    private static CultureInfo CommaCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    [Fact]
    public void WhileNoOneIsSignedInTheTagsAreExactlyLevelDistanceAndEnds()
    {
        var tags = PushController.Tags(new PushProgress(12, 1234.5f, 40), NoGameServices.Instance);
        Assert.Equal(["level", "swipeDistance", "endsConnected"], tags.Select(t => t.Key));
        Assert.Equal(["12", "1234.5", "40"], tags.Select(t => t.Value));
    }

    [Fact]
    public void ASignedInPlayerIsTaggedByName()
    {
        var tags = PushController.Tags(new PushProgress(0, 0f, 0), new SignedIn("Ada"));
        Assert.Equal(["user", "level", "swipeDistance", "endsConnected"], tags.Select(t => t.Key));
        Assert.Equal("Ada", tags[0].Value);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234.5f, "1234.5")]
    [InlineData(1e7f, "10000000")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    public void TheDistanceIsWrittenWithAPointWhateverTheCulture(float distance, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            var tags = PushController.Tags(new PushProgress(1000000, distance, 1000000), NoGameServices.Instance);
            Assert.Equal(text, tags[1].Value);
            Assert.Equal("1000000", tags[0].Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheDistanceTextReadsBackAsTheSameFloat()
    {
        var random = new Random(12);
        for (var i = 0; i < 1000; i++)
        {
            var distance = (float)(random.NextDouble() * Math.Pow(10, random.Next(-3, 9)));
            var text = PushController.Tags(new PushProgress(0, distance, 0), NoGameServices.Instance)[1].Value;
            Assert.Equal(distance, float.Parse(text, CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void RegistrationFollowsTheStartUpOrder()
    {
        var service = new RecordingPushService();
        var push = new PushController(service, "0f8fad5b-d9cb-469f-a165-70867728950e", NoGameServices.Instance, () => default);
        push.Register();
        Assert.Equal(
            ["StartInit 0f8fad5b-d9cb-469f-a165-70867728950e", "HandleNotificationOpened", "EndInit", "SetInFocusDisplaying Notification", "SetLocationShared False"],
            service.Calls);
        // Opening a notification does nothing.
        service.OpenedHandler!("{}");
        Assert.Equal(5, service.Calls.Count);
    }

    [Fact]
    public void PausingSavesFirstThenSendsTheTagsOnceWithTheSavedProgress()
    {
        var service = new RecordingPushService();
        var order = new List<string>();
        var level = 3;
        var push = new PushController(service, "0f8fad5b-d9cb-469f-a165-70867728950e", NoGameServices.Instance, () => new PushProgress(level, 2.5f, 9));
        push.AppPaused(() =>
        {
            order.Add($"save ({service.Sent.Count} sent)");
            level = 4;
        });
        Assert.Equal(["save (0 sent)"], order);
        var sent = Assert.Single(service.Sent);
        Assert.Equal("4", sent[0].Value);
        Assert.Equal(1, service.Calls.Count(c => c == "SendTags"));
    }

    [Fact]
    public void WithPushOffPausingStillSavesAndSendsNothing()
    {
        var saved = 0;
        var push = PushController.Create(new GameSettings(), NoGameServices.Instance, () => new PushProgress(1, 1f, 1));
        push.AppPaused(() => saved++);
        Assert.Equal(1, saved);
        Assert.False(push.IsOn);
    }
}

/// <summary>The tags sent over HTTP to a server on this machine.</summary>
public sealed class HttpPushTests : IDisposable
{
    private const string ID = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private const string TAGS = "/tags";

    private readonly LoopbackHttpServer server = new();
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly SemaphoreSlim warned = new(0);

    // The endpoint answers 200 with an empty body unless a test says otherwise.
    public HttpPushTests() => server.Serve(TAGS, []);

    private Uri Endpoint => new(server.Url(TAGS));

    public void Dispose()
    {
        server.Hold?.Release(100);
        server.Dispose();
    }

    private void Warn(string message)
    {
        warnings.Enqueue(message);
        warned.Release();
    }

    private PushController Push(Uri endpoint, Func<PushProgress> progress, TimeSpan? timeout = null) =>
        PushController.Create(new GameSettings { PushAppId = ID, PushEndpoint = endpoint.ToString() }, NoGameServices.Instance, progress, Warn, timeout);

    private static HttpPushService Http(PushController push) => Assert.IsType<HttpPushService>(push.Service);

    private async Task WaitForWarning()
    {
        Assert.True(await warned.WaitAsync(TimeSpan.FromSeconds(20)), "no failure was reported");
    }

    [Fact]
    public async Task PausingSendsOneJsonRequestWithTheIdAndExactlyTheThreeTags()
    {
        var push = Push(Endpoint, () => new PushProgress(7, 12.25f, 30));
        using var http = Http(push);
        push.Register();
        push.AppPaused(() => { });

        var request = await server.NextRequest();
        await http.WhenIdle();
        Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/tags", request.Path);
        Assert.StartsWith("application/json", request.Headers["Content-Type"]);
        using var body = JsonDocument.Parse(request.Body);
        Assert.Equal(ID, body.RootElement.GetProperty("appId").GetString());
        var tags = body.RootElement.GetProperty("tags").EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToList();
        Assert.Equal([("level", "7"), ("swipeDistance", "12.25"), ("endsConnected", "30")], tags);
        Assert.Equal(2, body.RootElement.EnumerateObject().Count());
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task ASlowEndpointNeverHoldsUpAFrame()
    {
        server.Hold = new SemaphoreSlim(0);
        var push = Push(Endpoint, () => new PushProgress(1, 1f, 1), TimeSpan.FromSeconds(60));
        using var http = Http(push);
        push.Register();

        var host = new HeadlessHost();
        push.AppPaused(() => { });
        // The pause returned while the server holds the request unanswered; frames run on.
        await server.NextRequest();
        Assert.False(http.WhenIdle().IsCompleted);
        host.Steps(120);
        Assert.Equal(120, host.Scene.Clock.FrameCount);
        Assert.False(http.WhenIdle().IsCompleted);

        server.Hold.Release();
        await http.WhenIdle();
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task AnEndpointThatDoesNotAnswerInTimeIsReportedOnce()
    {
        server.Hold = new SemaphoreSlim(0);
        var push = Push(Endpoint, () => new PushProgress(1, 1f, 1), TimeSpan.FromSeconds(1));
        using var http = Http(push);
        push.Register();
        push.AppPaused(() => { });
        await server.NextRequest();
        await WaitForWarning();
        await http.WhenIdle();
        Assert.Contains("did not answer within 1 s", Assert.Single(warnings));
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task AnUnreachableEndpointIsReportedOnceAndNothingElseHappens()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var push = Push(new Uri($"http://127.0.0.1:{port}/tags"), () => new PushProgress(1, 1f, 1));
        using var http = Http(push);
        push.Register();
        push.AppPaused(() => { });
        await WaitForWarning();
        await http.WhenIdle();
        Assert.StartsWith("push tags were not sent", Assert.Single(warnings));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(302)]
    public async Task AnAnswerOtherThanSuccessIsReportedAndARedirectIsNotFollowed(int status)
    {
        server.Serve(TAGS, [], status);
        var push = Push(Endpoint, () => new PushProgress(1, 1f, 1));
        using var http = Http(push);
        push.Register();
        push.SendTags();
        await WaitForWarning();
        await http.WhenIdle();
        Assert.Contains($"HTTP {status}", Assert.Single(warnings));
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task TagsAskedForWhileARequestIsInFlightWaitAndOnlyTheNewestFollow()
    {
        server.Hold = new SemaphoreSlim(0);
        var level = 1;
        var push = Push(Endpoint, () => new PushProgress(level, 0f, 0));
        using var http = Http(push);
        push.Register();
        push.SendTags();
        await server.NextRequest();
        level = 2;
        push.SendTags();
        level = 3;
        push.SendTags();
        server.Hold.Release(2);
        await http.WhenIdle();

        var levels = server.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("tags").GetProperty("level").GetString()).ToList();
        Assert.Equal(["1", "3"], levels);
        Assert.Empty(warnings);
    }

    [Fact]
    public void TagsBeforeTheServiceIsInitialisedAreNotSent()
    {
        using var http = new HttpPushService(Endpoint, warn: Warn);
        http.SendTags([new("level", "1")]);
        http.SendTags([new("level", "1")]);
        Assert.True(http.WhenIdle().IsCompleted);
        Assert.Single(warnings);
        Assert.Empty(server.Requests);
    }
}
