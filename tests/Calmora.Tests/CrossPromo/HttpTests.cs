/*
 * Runs real requests through SystemHttp against a local server and checks how each one ends: with
 * a body, an HTTP error or a network error. Requests complete in the background, so tests pass
 * them to Finish before reading the outcome, except where the point is that a request has ended
 * already or is still running. The limits given to the client are small so that the tests can
 * cross them quickly. The last test joins a request to the frame loop and checks which thread the
 * waiting routine continues on.
 */
using System.Collections;
using Calmora.Platform;
using Calmora.Tests.Net;
using Calmora.Tests.Platform;

namespace Calmora.Tests.CrossPromo;

/// <summary>The HTTP layer against a loopback server: bodies, the two failure flags, the time limit, the size caps and refused addresses.</summary>
public sealed class HttpTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// Text and bytes have separate caps, 100 and 1000, so a body of 101 bytes fails as text yet
    /// passes as bytes.
    /// </summary>
    private readonly SystemHttp http = new(TimeSpan.FromSeconds(6), maxTextBytes: 100, maxBytes: 1000);

    public void Dispose()
    {
        // The client goes first, which ends requests still open against a path that hangs.
        http.Dispose();
        server.Dispose();
    }

    private static HttpRequest Finish(HttpRequest request)
    {
        // Twenty seconds is well above the client's own 6 s limit, so a request that never ends
        // fails the test with a message and doesn't block the run.
        Assert.True(request.Completion.Wait(TimeSpan.FromSeconds(20)), "the request did not end");
        return request;
    }

    [Fact]
    public void ATextAndBytesArriveWhole()
    {
        // The body begins with the three-byte UTF-8 byte order mark, which must be gone from Text.
        // The ä takes two bytes, so a wrong decoding would show too.
        server.Serve("/doc", [0xEF, 0xBB, 0xBF, .. "{\"ä\": 1}"u8]);
        server.Serve("/bin", [0, 1, 2, 255]);
        var text = Finish(http.GetText(server.Url("/doc")));
        var bytes = Finish(http.GetBytes(server.Url("/bin")));
        Assert.False(text.Failed);
        Assert.Equal(200, text.StatusCode);
        Assert.Equal("{\"ä\": 1}", text.Text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, bytes.Bytes);
        Assert.Equal("", bytes.Error);
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void AnErrorStatusIsAnHttpErrorWithNoBody(int status, string error)
    {
        server.ServeText("/x", "sorry", status);
        var request = Finish(http.GetText(server.Url("/x")));
        // An answer with an error status sets the HTTP flag and leaves the network flag clear. The
        // server's "sorry" is dropped, so Bytes is empty.
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(error, request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// The cap must hold both when the length is announced and when it is not and the excess shows
    /// only while reading. 101 is one byte over the text cap, and 100000 is over both caps.
    /// </summary>
    [Theory]
    [InlineData(true, 101)]
    [InlineData(false, 101)]
    [InlineData(false, 100000)]
    public void ABodyOverTheCapIsANetworkError(bool sendLength, int size)
    {
        server.Serve("/big", new byte[size], sendLength: sendLength);
        server.Serve("/fits", new byte[100], sendLength: sendLength);
        var big = Finish(http.GetText(server.Url("/big")));
        Assert.True(big.IsNetworkError);
        Assert.Equal("the answer is larger than 100 bytes", big.Error);
        Assert.Empty(big.Bytes);
        // Exactly 100 bytes still pass, so the cap is inclusive.
        Assert.Equal(100, Finish(http.GetText(server.Url("/fits"))).Bytes.Length);
        // Bytes have their own, larger cap.
        Assert.Equal(size <= 1000, !Finish(http.GetBytes(server.Url("/big"))).Failed);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsAtTheTimeLimit()
    {
        server.Hang("/never");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var request = Finish(http.GetText(server.Url("/never")));
        Assert.True(request.IsNetworkError);
        Assert.Equal("no answer within 6 s", request.Error);
        // The lower bound sits just under 6 s to allow for timer inaccuracy. The upper one is
        // loose so that a slow machine doesn't fail the test.
        Assert.InRange(watch.Elapsed.TotalSeconds, 5.9, 30);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/promo/global.json")]
    [InlineData("http://127.0.0.1/a b")]
    [InlineData("")]
    [InlineData(null)]
    public void AnAddressThatIsNotHttpOrHttpsIsRefusedWithoutARequest(string? address)
    {
        // Finish isn't used: a refused address must give a request that has already ended. The
        // zero hit count shows that nothing reached the server.
        var request = http.GetText(address);
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("not an http or https address", request.Error);
        Assert.Equal(0, server.TotalHits);
    }

    [Fact]
    public void ANothingListensThereIsANetworkError()
    {
        // Binding to port 0 makes the system pick a free port. Stopping the listener leaves a port
        // number on which nothing is expected to listen.
        using var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        var port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var request = Finish(http.GetText($"http://127.0.0.1:{port}/x"));
        Assert.True(request.IsNetworkError);
        // The wording comes from the platform, so only its presence is checked.
        Assert.NotEqual("", request.Error);
    }

    [Fact]
    public void TheOutcomeIsNotReadableBeforeTheRequestEnds()
    {
        server.Hang("/slow");
        var request = http.GetText(server.Url("/slow"));
        Assert.False(request.IsDone);
        Assert.Throws<InvalidOperationException>(() => request.Text);
    }

    [Fact]
    public void AClosedClientEndsItsRequestsAndRefusesNewOnes()
    {
        server.Hang("/slow");
        var request = http.GetText(server.Url("/slow"));
        // The test's own Dispose calls this a second time, so closing the client twice must be
        // harmless.
        http.Dispose();
        Assert.True(Finish(request).IsNetworkError);
        // A closed client answers with a failed request that can be read at once, and doesn't
        // throw.
        Assert.True(http.GetText(server.Url("/slow")).IsNetworkError);
    }

    /// <summary>A routine that waits for a request resumes in a frame on the thread that runs the frames.</summary>
    [Fact]
    public void TheWaitingRoutineResumesOnTheFrameThread()
    {
        server.ServeText("/doc", "hello");
        var host = new HeadlessHost();
        var owner = new SceneObject(host.Scene, "owner").AddComponent<Probe>();
        // The test calls host.Step itself, so the test's thread is the one that runs the frames.
        var frameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        string? text = null;
        var request = http.GetText(server.Url("/doc"));
        IEnumerator Wait()
        {
            while (!request.IsDone) yield return null;
            resumedOn = Environment.CurrentManagedThreadId;
            text = request.Text;
        }
        var routine = owner.StartRoutine(Wait());
        Finish(request);
        // The request has ended, but that alone doesn't move the routine on. It takes the next
        // Step, which is what keeps its code on the frame thread.
        Assert.False(routine.IsFinished);
        host.Step();
        Assert.True(routine.IsFinished);
        Assert.Equal(frameThread, resumedOn);
        Assert.Equal("hello", text);
    }
}
