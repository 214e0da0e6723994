using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Calmora.Tests.Net;

namespace Calmora.Tests.Window;

/// <summary>
/// Push in a window run: with the player's settings naming an application id and an endpoint
/// (here the tests' loopback server), the window losing focus sends the progress as exactly the
/// three tags; an endpoint that never answers, or that nothing listens at, changes nothing for
/// the player: the game resumes, takes a press, keeps its progress and closes at once.
/// </summary>
/// <remarks>Nothing here is timed against the frames, so these runs go beside the other tests rather than after them.</remarks>
[Collection("PushWindow")]
[Trait("Category", "Window")]
public sealed class PushWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const string AppId = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private const string TagsPath = "/push/tags";

    public enum Endpoint
    {
        Answers,
        NeverAnswers,
        Unreachable,
    }

    /// <summary>A loopback port nothing listens at: one the system gave out and took back.</summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [WindowManagerTheory]
    [InlineData(Endpoint.Answers)]
    [InlineData(Endpoint.NeverAnswers)]
    [InlineData(Endpoint.Unreachable)]
    public void LosingFocusSendsTheThreeTagsAndAnEndpointThatFailsChangesNothingForThePlayer(Endpoint endpoint)
    {
        using var server = new LoopbackHttpServer();
        if (endpoint == Endpoint.Answers) server.ServeText(TagsPath, "{}");
        else server.Hang(TagsPath);
        var address = endpoint == Endpoint.Unreachable ? $"http://127.0.0.1:{ClosedPort()}{TagsPath}" : server.Url(TagsPath);
        var settings = JsonSerializer.Serialize(new Dictionary<string, string> { ["pushAppId"] = AppId, ["pushEndpoint"] = address });
        using var run = new GameRun(x, new Dictionary<string, int> { ["level"] = 4, ["endsConnected"] = 30, ["effects"] = 1 }, [2f, 2.5f],
            settings, new Dictionary<string, float> { ["swipeDistance"] = 12.5f }, record: false);
        var (home, _) = run.WaitForDump(0);
        Assert.Equal("home", home.GetProperty("screen").GetString());
        var pausesBefore = run.Events("pause").Count;

        run.LoseFocus();
        Assert.True(run.WaitForEvents("pause", pausesBefore + 1), $"losing focus did not pause the game\n{run.Host.Errors}");
        if (endpoint != Endpoint.Unreachable)
        {
            var request = server.NextRequest(10).GetAwaiter().GetResult();
            Assert.Equal("POST", request.Method);
            Assert.Equal(TagsPath, request.Path);
            var body = JsonDocument.Parse(request.Body).RootElement;
            Assert.Equal(AppId, body.GetProperty("appId").GetString());
            var tags = body.GetProperty("tags").EnumerateObject().Select(t => (t.Name, t.Value.GetString())).ToList();
            Assert.Equal([("level", "4"), ("swipeDistance", "12.5"), ("endsConnected", "30")], tags);
        }

        // The player comes back to a game that goes on: it resumes and takes a press.
        var resumes = run.Events("resume").Count;
        run.RegainFocus();
        Assert.True(run.WaitForEvents("resume", resumes + 1), "regaining focus did not resume the game");
        var (later, _) = run.WaitForDump(1);
        run.Click(later, "tab1");
        // Each pause so far sent the tags once; a request still waiting holds the next one back.
        var pauses = run.Events("pause").Count;
        if (endpoint == Endpoint.Answers) Assert.Equal(pauses, server.Hits(TagsPath));
        if (endpoint == Endpoint.NeverAnswers) Assert.Equal(1, server.Hits(TagsPath));
        var code = run.Close(TimeSpan.FromSeconds(10));
        Assert.True(code == 0, $"the host exited {code}\n{run.Host.Errors}");
        var last = JsonDocument.Parse(run.Host.Output.Split('\n').Last(l => l.StartsWith("{\"screen\"", StringComparison.Ordinal))).RootElement;
        Assert.Equal(1, last.GetProperty("tabIndex").GetInt32());
        Assert.Equal(4, last.GetProperty("storedLevel").GetInt32());
        var saved = JsonDocument.Parse(File.ReadAllText(run.PreferencesPath)).RootElement;
        Assert.Equal(4, saved.GetProperty("int").GetProperty("level").GetInt32());
        Assert.Equal(30, saved.GetProperty("int").GetProperty("endsConnected").GetInt32());
        Assert.Equal(12.5, saved.GetProperty("float").GetProperty("swipeDistance").GetDouble());
        if (endpoint == Endpoint.Unreachable) Assert.Contains("push tags were not sent", run.Host.Errors, StringComparison.Ordinal);
    }
}

/// <summary>A window manager theory that is skipped, with the reason, where the window manager or its helpers are missing.</summary>
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute()
    {
        if (WindowManagerTools.SkipReason is { } reason) Skip = reason;
    }
}
