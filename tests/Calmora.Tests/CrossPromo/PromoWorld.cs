using System.Diagnostics;
using Calmora.CrossPromo;
using Calmora.Platform;
using Calmora.Tests.Net;

namespace Calmora.Tests.CrossPromo;

/// <summary>
/// A cross-promotion manager on the headless 60 fps clock, with its data folder and preference
/// store in a fresh temporary folder, fetching from a loopback server that serves a global
/// document, two content documents and their pictures. <see cref="Restart"/> saves the store
/// and starts a new scene on it, as the next launch of the game does.
/// </summary>
public sealed class PromoWorld : IDisposable
{
    public const string OWN_ID = "com.calmora.game";

    public const string GLOBAL = "/promo/global.json";

    /// <summary>Longer than any loopback answer, short enough for the request that is never answered.</summary>
    // Long enough that a loaded test machine still answers within it; the hanging server tests wait it out.
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(6);

    private readonly Dictionary<string, byte[]> pictures = [];

    public PromoWorld(bool logDebug = true)
    {
        LogDebug = logDebug;
        Folder = Path.Combine(Path.GetTempPath(), $"calmora-promo-{Guid.NewGuid():N}", "data");
        Directory.CreateDirectory(Folder);
        Http = new SystemHttp(TimeLimit);
        Preferences = new PreferenceStore(Folder);
        Host = new HeadlessHost();
        Manager = NewManager();
    }

    public bool LogDebug { get; }

    public LoopbackHttpServer Server { get; } = new();

    public string Folder { get; }

    public SystemHttp Http { get; }

    public PreferenceStore Preferences { get; private set; }

    public HeadlessHost Host { get; private set; }

    public CrossPromoManager Manager { get; private set; }

    public List<(LogLevel level, string message)> Logs { get; } = [];

    public IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public IEnumerable<string> Infos => Logs.Where(l => l.level == LogLevel.Info).Select(l => l.message);

    public string Cache => Preferences.GetString(CrossPromoManager.CROSS_PROMO_CACHE);

    public string Url(string path) => Server.Url(path);

    /// <summary>The file stem of a path on the server.</summary>
    public string Stem(string path) => CrossPromoCache.StemOf(Url(path));

    /// <summary>The next launch: the store saved and opened again, a new scene and manager on it.</summary>
    public void Restart()
    {
        Assert.True(Preferences.Save());
        Preferences = new PreferenceStore(Folder);
        Host = new HeadlessHost();
        Logs.Clear();
        Manager = NewManager();
    }

    private CrossPromoManager NewManager()
    {
        return CrossPromoManager.Create(Host.Scene, Preferences, Folder, OWN_ID, Http, logDebug: LogDebug, logErrors: true, logSink: (level, message) => Logs.Add((level, message)));
    }

    /// <summary>Starts the download of the document at <paramref name="path"/> and runs frames until it has ended.</summary>
    public void Download(string path = GLOBAL)
    {
        Manager.DownloadCrossPromoAppsData(Url(path));
        RunDownloads();
    }

    /// <summary>
    /// Runs frames until no download is running, waiting for the network between frames
    /// rather than spinning; every request is bounded by the time limit.
    /// </summary>
    public void RunDownloads()
    {
        var watch = Stopwatch.StartNew();
        Host.Step();
        while (Manager.IsDownloading)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the downloads did not end");
            Manager.WaitForNetwork(TimeSpan.FromSeconds(5));
            Host.Step();
        }
    }

    // ---- content ---------------------------------------------------------------------------

    public static byte[] Png(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var image = new RgbaImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) image.SetPixel(x, y, r, g, b, a);
        }
        return PngPicture.Encode(image);
    }

    /// <summary>Serves a picture and remembers its bytes.</summary>
    public void ServePicture(string path, byte[] png)
    {
        pictures[path] = png;
        Server.Serve(path, png, contentType: "image/png");
    }

    /// <summary>
    /// A global document naming three apps, of which this app promotes alpha (priority 3) and
    /// beta (priority 1) while another app promotes gamma; alpha's document has a link for this
    /// app and a default one, beta's only a default one; each has three pictures.
    /// </summary>
    public void ServeStandard(int alphaPriority = 3, int betaPriority = 1, string alphaLink = "https://store.example/alpha?from=calmora")
    {
        Server.ServeText(GLOBAL, Global(alphaPriority, betaPriority));
        Server.ServeText("/promo/alpha.json", Content("alpha", ownLink: alphaLink, defaultLink: "https://store.example/alpha"));
        Server.ServeText("/promo/beta.json", Content("beta", ownLink: null, defaultLink: "https://store.example/beta"));
        Server.ServeText("/promo/gamma.json", Content("gamma", ownLink: null, defaultLink: "https://store.example/gamma"));
        ServePicture("/img/alpha-large.png", Png(120, 60, 200, 30, 30));
        ServePicture("/img/alpha-small.png", Png(60, 20, 30, 200, 30));
        ServePicture("/img/alpha-icon.png", Png(16, 16, 30, 30, 200, 128));
        ServePicture("/img/beta-large.png", Png(60, 120, 250, 250, 0));
        ServePicture("/img/beta-small.png", Png(40, 20, 0, 250, 250));
        ServePicture("/img/beta-icon.png", Png(8, 8, 250, 0, 250));
    }

    public string Global(int alphaPriority = 3, int betaPriority = 1, string? alphaContent = null) => $$"""
        {
          "version": 2,
          "crossPromoContent": [
            { "bundleID": "app.alpha", "bundleData": "{{alphaContent ?? Url("/promo/alpha.json")}}" },
            { "bundleID": "app.beta", "bundleData": "{{Url("/promo/beta.json")}}", "note": "ignored" },
            { "bundleID": "app.gamma", "bundleData": "{{Url("/promo/gamma.json")}}" }
          ],
          "priorityMatrix": [
            { "bundleID": "some.other.app", "priorityList": [ { "bundleID": "app.gamma", "priority": 9 } ] },
            { "bundleID": "{{OWN_ID}}", "priorityList": [
                { "bundleID": "app.alpha", "priority": {{alphaPriority}} },
                { "bundleID": "app.beta", "priority": {{betaPriority}} } ] }
          ]
        }
        """;

    public string Content(string name, string? ownLink, string defaultLink, string? large = null)
    {
        var own = ownLink is null ? "" : $$""", { "bundleID": "{{OWN_ID}}", "url": "{{ownLink}}" }""";
        return $$"""
            {
              "image_large": "{{large ?? Url($"/img/{name}-large.png")}}",
              "image_small": "{{Url($"/img/{name}-small.png")}}",
              "image_icon": "{{Url($"/img/{name}-icon.png")}}",
              "urls": [ { "bundleID": "default", "url": "{{defaultLink}}" }{{own}} ]
            }
            """;
    }

    /// <summary>The picture served at <paramref name="path"/>, decoded.</summary>
    public RgbaImage Served(string path) => PngPicture.Decode(pictures[path]);

    /// <summary>The picture file of a served path's stem, decoded.</summary>
    public RgbaImage Cached(string path) => PngPicture.Decode(File.ReadAllBytes(Path.Combine(Folder, Stem(path) + ".png")));

    /// <summary>The cache string's records by id.</summary>
    public Dictionary<string, string> Records() =>
        CrossPromoCache.Records(Cache).Where(r => r.Length > 0).ToDictionary(r => r.Split('>')[0], r => r);

    public void Dispose()
    {
        Server.Dispose();
        Http.Dispose();
        try
        {
            Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
