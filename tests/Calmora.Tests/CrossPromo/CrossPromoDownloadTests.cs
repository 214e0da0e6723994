using Calmora.CrossPromo;
using Calmora.Platform;

namespace Calmora.Tests.CrossPromo;

/// <summary>
/// Downloads from a loopback server on the headless clock: what a good set of documents caches,
/// what a second run with the same addresses does, and how each kind of bad answer ends with
/// the entries already cached left as they were.
/// </summary>
public sealed class CrossPromoDownloadTests : IDisposable
{
    private readonly PromoWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// These words are part of the picture paths on the server, so they must match the names that
    /// PromoWorld serves.
    /// </summary>
    private static readonly string[] pictureNames = ["large", "small", "icon"];

    /// <summary>
    /// Compares size and decoded pixels, not file bytes, so a cached file may be encoded
    /// differently from the one served.
    /// </summary>
    private void AssertPicturesCached(string app)
    {
        foreach (var kind in pictureNames)
        {
            var path = $"/img/{app}-{kind}.png";
            var served = world.Served(path);
            var cached = world.Cached(path);
            Assert.Equal((served.Width, served.Height), (cached.Width, cached.Height));
            Assert.Equal(served.Pixels, cached.Pixels);
        }
    }

    /// <summary>
    /// Builds a record without its opening &lt;, as world.Records() returns it; a test of the whole
    /// cache string adds that sign itself. Nothing is escaped here, so ids and links passed in must
    /// not contain &lt;, &gt; or %.
    /// </summary>
    private string Record(string id, string link, int priority, string app) =>
        $"{id}>{link}>{priority}>{world.Stem($"/img/{app}-large.png")}>{world.Stem($"/img/{app}-small.png")}>{world.Stem($"/img/{app}-icon.png")}";

    [Fact]
    public void TheDocumentsAndPicturesEndInTwoCachedPromotionsTheirFilesAndTheCacheString()
    {
        world.ServeStandard();
        world.Download();

        Assert.Empty(world.Errors);
        // Sorted before comparing, so the test does not depend on which promotion entered the
        // table first. The expected cache string further down follows the table's own order for
        // the same reason.
        Assert.Equal(["app.alpha", "app.beta"], world.Manager.PromotionIds.Order());
        var alpha = world.Manager.crossPromoImages["app.alpha"];
        Assert.Equal("https://store.example/alpha?from=calmora", alpha.url);
        Assert.Equal(3, alpha.priority);
        Assert.Equal(world.Stem("/img/alpha-large.png"), alpha.image_large);
        var beta = world.Manager.crossPromoImages["app.beta"];
        Assert.Equal("https://store.example/beta", beta.url);
        Assert.Equal(1, beta.priority);
        AssertPicturesCached("alpha");
        AssertPicturesCached("beta");
        // Six picture files and the preferences, nothing else; gamma belongs to another app's row.
        Assert.Equal(6, Directory.GetFiles(world.Folder, "*.png").Length);
        // Zero hits show that a content entry without a row for this app is not even fetched,
        // which the count of files alone would not tell.
        Assert.Equal(0, world.Server.Hits("/promo/gamma.json"));

        // One record per entry in the table's order, nothing before the first or after the last.
        var expected = string.Concat(world.Manager.PromotionIds.Select(id => "<" + (id == "app.alpha"
            ? Record("app.alpha", "https://store.example/alpha?from=calmora", 3, "alpha")
            : Record("app.beta", "https://store.example/beta", 1, "beta"))));
        // Compares the full string, so a stray separator or a leftover record fails as well.
        Assert.Equal(expected, world.Cache);

        Assert.Contains("json download start @ " + world.Url(PromoWorld.GLOBAL), world.Infos);
        Assert.Contains("starting content download for app.alpha", world.Infos);
        Assert.Contains("large image download start @ " + world.Url("/img/beta-large.png"), world.Infos);
        Assert.Contains("new file created: " + world.Stem("/img/alpha-icon.png"), world.Infos);
        Assert.Contains("caching textures for bundle ID: app.beta", world.Infos);
        Assert.Contains("Local Cache Empty", world.Infos);
    }

    [Fact]
    public void ASecondRunWithUnchangedAddressesDownloadsNoPictureAndRewritesTheEntries()
    {
        world.ServeStandard();
        world.Download();
        // The baseline for the second run: the server and its counters outlive the restart of the
        // manager.
        var firstHits = world.Server.TotalHits;
        // Write times reveal a file that was written again with the same content, which a
        // comparison of pictures would miss.
        var pictureTimes = Directory.GetFiles(world.Folder, "*.png").ToDictionary(p => p, File.GetLastWriteTimeUtc);

        world.Restart();
        // Checked before the second download, so these entries can only come from the cache string
        // that the first run wrote.
        Assert.Equal(["app.alpha", "app.beta"], world.Manager.PromotionIds.Order());
        // Priorities and alpha's link change while the picture addresses stay, so the entries have
        // to be updated without a picture being fetched.
        world.ServeStandard(alphaPriority: 5, betaPriority: 2, alphaLink: "https://store.example/alpha-new");
        world.Download();

        Assert.Empty(world.Errors);
        // The global document and the two content documents only.
        Assert.Equal(firstHits + 3, world.Server.TotalHits);
        Assert.All(pictureNames, kind => Assert.Equal(1, world.Server.Hits($"/img/alpha-{kind}.png")));
        Assert.Equal(pictureTimes, Directory.GetFiles(world.Folder, "*.png").ToDictionary(p => p, File.GetLastWriteTimeUtc));
        // The new link and priority sit beside the old stems: an unchanged picture address does
        // not keep the rest of the entry from being refreshed.
        Assert.Equal(Record("app.alpha", "https://store.example/alpha-new", 5, "alpha"), world.Records()["app.alpha"]);
        Assert.Equal(Record("app.beta", "https://store.example/beta", 2, "beta"), world.Records()["app.beta"]);
        Assert.Contains("crosspromo content already found for bundle id: app.alpha, checking if new files exist", world.Infos);
        Assert.Contains("updating url from https://store.example/alpha?from=calmora to https://store.example/alpha-new", world.Infos);
        Assert.Contains("icon image " + world.Url("/img/alpha-icon.png") + " already cached for bundle id: app.alpha", world.Infos);
        Assert.Contains("small image " + world.Url("/img/beta-small.png") + " already cached for bundle id: app.beta", world.Infos);
        Assert.DoesNotContain(world.Infos, m => m.StartsWith("new file created", StringComparison.Ordinal));
    }

    [Fact]
    public void APictureWhoseFileWentMissingIsFetchedAgainOnTheNextRun()
    {
        world.ServeStandard();
        world.Download();
        // Removes the file but leaves the entry and its stem, so this run shows that a picture
        // counts as cached only while its file exists.
        File.Delete(Path.Combine(world.Folder, world.Stem("/img/beta-small.png") + ".png"));
        world.Download();
        // Two hits for the lost picture and one for its neighbour: the check is made per picture,
        // not per promotion.
        Assert.Equal(2, world.Server.Hits("/img/beta-small.png"));
        Assert.Equal(1, world.Server.Hits("/img/beta-large.png"));
        AssertPicturesCached("beta");
    }

    /// <summary>How each bad answer is set up on a server that served the standard content once, and the error it ends with.</summary>
    private static readonly Dictionary<string, (Action<PromoWorld> breakIt, Func<PromoWorld, string> error, string[] changed)> failures = new()
    {
        ["malformed json"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, """{ "crossPromoContent": [ { "bundleID": """),
            w => "json parse error: ", []),
        ["a member of the wrong type"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, """{ "crossPromoContent": 7, "priorityMatrix": [] }"""),
            w => "json parse error: ", []),
        ["a document that is not an object"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, "[1, 2]"),
            w => "json parse error: ", []),
        ["no data"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, """{ "crossPromoContent": [] }"""),
            w => "json parse error: no data found @ " + w.Url(PromoWorld.GLOBAL), []),
        ["no row for this app"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, w.Global().Replace(PromoWorld.OWN_ID, "not.this.app", StringComparison.Ordinal)),
            w => "json parse error: this app's bundle ID was not found in priority matrix @ " + w.Url(PromoWorld.GLOBAL), []),
        ["http 404"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, "gone", status: 404),
            w => "json download request error:HTTP 404 Not Found", []),
        ["http 500"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, "oops", status: 500),
            w => "json download request error:HTTP 500 Internal Server Error", []),
        ["a server that never answers"] = (w => w.Server.Hang(PromoWorld.GLOBAL),
            w => "json download request error:no answer within 6 s", []),
        ["an oversize body"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, " " + new string(' ', (int)SystemHttp.DEFAULT_MAX_TEXT_BYTES) + "{}"),
            w => $"json download request error:the answer is larger than {SystemHttp.DEFAULT_MAX_TEXT_BYTES} bytes", []),
        ["an oversize body without its length"] = (w => w.Server.Serve(PromoWorld.GLOBAL, new byte[3 * SystemHttp.DEFAULT_MAX_TEXT_BYTES], sendLength: false),
            w => $"json download request error:the answer is larger than {SystemHttp.DEFAULT_MAX_TEXT_BYTES} bytes", []),
        ["a duplicated id in the content list"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, w.Global().Replace("\"app.gamma\", \"bundleData\"", "\"app.alpha\", \"bundleData\"", StringComparison.Ordinal)),
            w => "json parse error: app.alpha is named twice in crossPromoContent @ " + w.Url(PromoWorld.GLOBAL), []),
        ["a duplicated id in the priority matrix"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, w.Global().Replace("some.other.app", PromoWorld.OWN_ID, StringComparison.Ordinal)),
            w => $"json parse error: {PromoWorld.OWN_ID} is named twice in priorityMatrix @ " + w.Url(PromoWorld.GLOBAL), []),
        ["a duplicated id in the links"] = (w => w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: "https://store.example/a", defaultLink: "https://store.example/b").Replace(PromoWorld.OWN_ID, "default", StringComparison.Ordinal)),
            w => "json parse error: default is named twice in urls @ " + w.Url("/promo/alpha.json"), []),
        ["a content document of 404"] = (w => w.Server.ServeText("/promo/alpha.json", "gone", status: 404),
            w => "json download request error:HTTP 404 Not Found", []),
        ["a content document without links"] = (w => w.Server.ServeText("/promo/alpha.json", """{ "image_large": "x", "image_small": "y", "image_icon": "z" }"""),
            w => "json parse error: no crosspromo urls for app.alpha found @ " + w.Url("/promo/alpha.json"), []),
        ["a content document with no link for this app"] = (w => w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: null, defaultLink: "https://store.example/a").Replace("\"default\"", "\"else\"", StringComparison.Ordinal)),
            w => "json parse error: no default crosspromo url was found for app.alpha @ " + w.Url("/promo/alpha.json"), []),
        ["a javascript: link"] = (w => w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: "javascript:alert(1)", defaultLink: "https://store.example/a")),
            w => "json parse error: the crosspromo url for app.alpha is not an http or https address @ " + w.Url("/promo/alpha.json"), []),
        ["a link with a user name and password"] = (w => w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: "http://user:pass@store.example/alpha", defaultLink: "https://store.example/a")),
            w => "json parse error: the crosspromo url for app.alpha is not an http or https address @ " + w.Url("/promo/alpha.json"), []),
        ["a file: link"] = (w => w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: "file:///etc/passwd", defaultLink: "https://store.example/a")),
            w => "json parse error: the crosspromo url for app.alpha is not an http or https address @ " + w.Url("/promo/alpha.json"), []),
        ["a file: document address"] = (w => w.Server.ServeText(PromoWorld.GLOBAL, w.Global(alphaContent: "file:///etc/passwd")),
            w => "json download request error:not an http or https address", []),
        ["a picture that is not a png"] = (w =>
            {
                w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: "https://store.example/alpha?from=calmora", defaultLink: "https://store.example/alpha", large: w.Url("/img/alpha-large-2.png")));
                w.Server.Serve("/img/alpha-large-2.png", "<html>not a picture</html>"u8.ToArray(), contentType: "image/png");
            },
            w => "large image download error @ " + w.Url("/img/alpha-large-2.png") + " (the bytes are not a PNG, JPEG, WebP or GIF picture)", ["app.alpha"]),
        ["a picture of too many pixels"] = (w =>
            {
                w.Server.ServeText("/promo/alpha.json", w.Content("alpha", ownLink: "https://store.example/alpha?from=calmora", defaultLink: "https://store.example/alpha", large: w.Url("/img/alpha-large-2.png")));
                w.Server.Serve("/img/alpha-large-2.png", PngFixtures.WithSize(PromoWorld.Png(1, 1, 9, 9, 9), 40000, 40000), contentType: "image/png");
            },
            w => "large image download error @ " + w.Url("/img/alpha-large-2.png") + " (the picture is 40000 x 40000 pixels", ["app.alpha"]),
    };

    /// <summary>
    /// Hands xUnit just the names, which it can show and run as separate cases; the delegates stay
    /// in the dictionary and are looked up by name. A new failure needs only a new dictionary
    /// entry.
    /// </summary>
    public static TheoryData<string> FailureNames => [.. failures.Keys];

    [Theory]
    [MemberData(nameof(FailureNames))]
    public void ABadAnswerEndsItsRoutineWithTheCachedEntriesIntact(string name)
    {
        var (breakIt, error, changed) = failures[name];
        world.ServeStandard();
        world.Download();
        Assert.Empty(world.Errors);
        var before = world.Records();
        var files = Directory.GetFiles(world.Folder).Order().ToList();

        breakIt(world);
        world.Download();

        var expected = error(world);
        Assert.Contains(world.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        var after = world.Records();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var id in before.Keys.Except(changed)) Assert.Equal(before[id], after[id]);
        // No file went, none came but the stray picture name that failed.
        Assert.Equal(files, Directory.GetFiles(world.Folder).Order().ToList());
        Assert.Equal(before.Keys.Order(), world.Manager.PromotionIds.Order());
        foreach (var id in changed)
        {
            // The entry never names a picture it has not: it keeps the earlier large picture,
            // whose file is there, and the next run tries the new one again.
            var entry = world.Manager.crossPromoImages[id];
            Assert.Equal(world.Stem("/img/alpha-large.png"), entry.image_large);
            Assert.NotNull(entry.GetTexture(RemoteImage.ImageType.Large));
            Assert.NotNull(entry.GetTexture(RemoteImage.ImageType.Small));
        }
        if (changed.Length == 0) return;
        var tries = world.Server.Hits("/img/alpha-large-2.png");
        world.Download();
        Assert.Equal(tries + 1, world.Server.Hits("/img/alpha-large-2.png"));
    }

    [Fact]
    public void AnAddressThatClimbsOutOfTheFolderNamesAFileInsideIt()
    {
        world.ServeStandard();
        world.Server.ServeText("/promo/alpha.json", world.Content("alpha", ownLink: null, defaultLink: "https://store.example/a", large: world.Url("/img/../../../../../tmp/x/..%2F..%2Fevil.png")));
        // The client resolves the dot segments before asking.
        world.ServePicture("/tmp/x/..%2F..%2Fevil.png", PromoWorld.Png(10, 10, 1, 2, 3));
        var outside = Directory.GetParent(world.Folder)!.FullName;
        var before = Directory.GetFileSystemEntries(outside).Order().ToList();

        world.Download();

        Assert.Empty(world.Errors);
        var stem = world.Manager.crossPromoImages["app.alpha"].image_large;
        Assert.Matches(@"^http127001\d+imgtmpx2F2Fevilpng_[0-9a-f]{16}$", stem);
        Assert.True(File.Exists(Path.Combine(world.Folder, stem + ".png")));
        Assert.Equal(before, Directory.GetFileSystemEntries(outside).Order().ToList());
        Assert.All(Directory.GetFiles(world.Folder, "*", SearchOption.AllDirectories),
            f => Assert.Matches(@"^(\w+\.png|preferences\.json)$", Path.GetFileName(f)));
    }

    [Fact]
    public void WithBothLogsOffNothingIsWritten()
    {
        world.Manager.logDebug = false;
        world.Manager.logErrors = false;
        // Drops the lines logged while the manager was created, before the switches were turned
        // off.
        world.Logs.Clear();
        // Each of the next steps would log something with the switches on: an empty cache an
        // information line, the broken document a parse error, and the empty address an error of
        // its own.
        world.Manager.LoadCachedData();
        world.Server.ServeText(PromoWorld.GLOBAL, "{", status: 200);
        world.Download();
        world.Manager.DownloadCrossPromoAppsData("");
        Assert.Empty(world.Logs);
    }

    [Fact]
    public void WithOnlyTheErrorLogOnInformationIsNotWritten()
    {
        world.Manager.logDebug = false;
        // Clears what creation logged, so that the exact comparison below sees this download
        // alone.
        world.Logs.Clear();
        world.ServeStandard();
        world.Server.ServeText("/promo/beta.json", "gone", status: 404);
        world.Download();
        // Alpha still downloads normally and would bring many information lines; the single error
        // left shows that the two switches work separately.
        Assert.Equal(["json download request error:HTTP 404 Not Found"], world.Logs.Select(l => l.message));
        Assert.All(world.Logs, l => Assert.Equal(LogLevel.Error, l.level));
    }

    /// <summary>
    /// Null and the empty string give the same log line, because joining null to a string adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AMissingAddressIsLoggedAndNothingIsFetched(string? url)
    {
        var routine = world.Manager.DownloadCrossPromoAppsData(url);
        // A missing address gives a routine that has already ended, unlike the refusals further
        // down, which return null. Callers have to handle both.
        Assert.True(routine!.IsFinished);
        Assert.False(world.Manager.IsDownloading);
        Assert.Equal(["incorrect json url: " + url], world.Errors);
        Assert.Equal(0, world.Server.TotalHits);
    }

    [Fact]
    public void LogLinesShowControlCharactersOfOutsideTextAsQuestionMarks()
    {
        world.ServeStandard();
        // The doubled backslash puts a JSON escape into the document, so the line break appears
        // only once the id has been parsed. Renaming beta in the matrix alone leaves a row without
        // content, which yields an error that quotes the id.
        world.Server.ServeText(PromoWorld.GLOBAL, world.Global().Replace("\"app.beta\", \"priority\"", "\"app.be\\nta\", \"priority\"", StringComparison.Ordinal));
        world.Download();
        Assert.Contains("json parse error: app.be?ta in priority matrix has no content set " + world.Url(PromoWorld.GLOBAL), world.Errors);
        // A line break kept from outside text would split one log entry into two, so every
        // collected line is checked, not just the error.
        Assert.All(world.Logs, l => Assert.DoesNotContain('\n', l.message));
    }

    [Fact]
    public void TheMatrixRowsOfOtherAppsAndAppsWithoutContentStartNothing()
    {
        world.ServeStandard();
        // Renames beta in the content list only. The matrix then names beta without content, which
        // is an error, while delta has content without a row, which is passed over silently.
        world.Server.ServeText(PromoWorld.GLOBAL, world.Global().Replace("\"bundleID\": \"app.beta\", \"bundleData\"", "\"bundleID\": \"app.delta\", \"bundleData\"", StringComparison.Ordinal));
        world.Download();
        Assert.Equal(["app.alpha"], world.Manager.PromotionIds);
        Assert.Equal(["json parse error: app.beta in priority matrix has no content set " + world.Url(PromoWorld.GLOBAL)], world.Errors);
        // The delta entry still points to this path, so zero hits cover both apps: neither the row
        // without content nor the content without a row leads to a request.
        Assert.Equal(0, world.Server.Hits("/promo/beta.json"));
    }

    [Fact]
    public void ADownloadOnAnInactiveManagerIsRefusedWithALine()
    {
        world.Manager.SceneObject.SetActive(false);
        // Null means that nothing was started, so there is no routine to wait for; the error line
        // is the only trace.
        Assert.Null(world.Manager.DownloadCrossPromoAppsData(world.Url(PromoWorld.GLOBAL)));
        Assert.Single(world.Errors);
        Assert.Equal(0, world.Server.TotalHits);
    }

    [Fact]
    public void ADownloadStaysInFlightPastTheHeadlessSecondsUntilItsLastRequestEnds()
    {
        world.ServeStandard();
        // One picture never gets an answer, which keeps its request open while the rest of the
        // download can go on.
        world.Server.Hang("/img/beta-small.png");
        world.Manager.DownloadCrossPromoAppsData(world.Url(PromoWorld.GLOBAL));
        // The headless clock runs far ahead of the network.
        world.Host.RunFor(5f);
        // Five headless seconds pass in far less real time, so a download that measured its limits
        // by that clock would already have given up here.
        Assert.True(world.Manager.IsDownloading);

        world.RunDownloads();

        Assert.False(world.Manager.IsDownloading);
        // False means that no request is left to wait for, so the five seconds are an upper limit
        // and not a pause.
        Assert.False(world.Manager.WaitForNetwork(TimeSpan.FromSeconds(5)));
        Assert.Equal(["app.alpha", "app.beta"], world.Manager.PromotionIds.Order());
        // Exactly one error: the picture without an answer costs only itself, and beta still
        // enters the table with its large picture readable.
        Assert.Equal(["small image download error @ " + world.Url("/img/beta-small.png")], world.Errors);
        Assert.Null(world.Manager.crossPromoImages["app.beta"].GetTexture(RemoteImage.ImageType.Small));
        Assert.NotNull(world.Manager.crossPromoImages["app.beta"].GetTexture(RemoteImage.ImageType.Large));
        // Table and stored cache have to agree after a partial failure, or the next start would
        // load other promotions than this one showed.
        Assert.Equal(world.Manager.PromotionIds.Order(), world.Records().Keys.Order());
    }

    [Fact]
    public void AManagerSwitchedOffMidDownloadStopsItAndCanDownloadAgainLater()
    {
        world.ServeStandard();
        // With alpha's document left unanswered the download cannot finish by itself, so it is
        // still under way when the manager is switched off.
        world.Server.Hang("/promo/alpha.json");
        world.Manager.DownloadCrossPromoAppsData(world.Url(PromoWorld.GLOBAL));
        // One step lets the routine begin before it is interrupted.
        world.Host.Step();
        world.Manager.SceneObject.SetActive(false);
        Assert.False(world.Manager.IsDownloading);
        // Stopping has to clear the open requests as well as the flag; otherwise this would wait
        // on an answer that never comes.
        Assert.False(world.Manager.WaitForNetwork(TimeSpan.FromSeconds(5)));
        // Runs the clock on while the manager is inactive, so anything left over from the stopped
        // routine would get its chance to act before the restart.
        world.Host.RunFor(1f);

        world.Manager.SceneObject.SetActive(true);
        // Sets the standard answers again, so that alpha's document is no longer left hanging for
        // the second attempt.
        world.ServeStandard();
        world.Download();
        // Both promotions arriving shows that the interrupted run left nothing behind that blocks
        // a new one.
        Assert.Equal(["app.alpha", "app.beta"], world.Manager.PromotionIds.Order());
    }

    [Fact]
    public void AnElementWithNothingToShowWaitsWithoutATimerAndShowsWhatALaterDownloadBrings()
    {
        var canvas = new SceneObject(world.Host.Scene, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var element = RemoteImage.Create(canvas, RemoteImage.ImageType.Small, new System.Numerics.Vector2(300, 100), world.Manager);
        world.Host.RunFor(3f);
        // Nothing cached and nothing downloading: nothing can come, so nothing is timed.
        Assert.Null(element.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.True(double.IsPositiveInfinity(world.Host.Scene.NextDueSeconds()));

        world.ServeStandard();
        world.Manager.DownloadCrossPromoAppsData(world.Url(PromoWorld.GLOBAL));
        world.RunDownloads();
        world.Host.RunFor(RemoteImage.RETRY_SECONDS + 0.1f);
        Assert.NotNull(element.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.NotNull(element.url);
    }

    [Fact]
    public void AManagerWithoutAnHttpLayerRefusesToDownload()
    {
        // Removes the layer after creation, so the check must be made when a download is asked
        // for. As with an inactive manager, the result is null and one error line.
        world.Manager.http = null;
        Assert.Null(world.Manager.DownloadCrossPromoAppsData(world.Url(PromoWorld.GLOBAL)));
        Assert.Equal(["crosspromo download not started: there is no HTTP layer"], world.Errors);
    }
}
