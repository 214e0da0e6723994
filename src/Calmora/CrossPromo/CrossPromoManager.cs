using System.Collections;
using System.Globalization;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.CrossPromo;

/// <summary>
/// The table of promotions and the downloads that fill it. At creation the table is read back
/// from the cache string in the preference store. <see cref="DownloadCrossPromoAppsData"/>
/// fetches the global document, then each promoted app's content document, then the pictures
/// not cached yet, writes them as PNG files into the data folder and saves the table. Nothing
/// is retried and nothing reaches the player: every failure is a line in the log, and ends the
/// routine it happened in with the table as it was.
/// <para>
/// A server is not trusted to be kind: a picture may come as PNG, JPEG, WebP or GIF and is kept
/// as a PNG scaled down to what its place on screen shows (<see cref="BoxOf"/>), its file named
/// by a digest of its whole address; a few pictures are fetched at a time and decoded one at a
/// time; one start downloads at most <see cref="downloadBudget"/> bytes, the cached pictures take
/// at most <see cref="cacheBudget"/> bytes on disk, and the files of pictures no promotion names
/// any more are deleted.
/// </para>
/// </summary>
/// <remarks>
/// The downloads are timed routines on the main thread; a request runs off it and its routine
/// checks once a frame whether it has ended, as does a picture being decoded. Only
/// <see cref="CacheTexture"/> changes the table, whole within one frame.
/// </remarks>
public sealed class CrossPromoManager : Component
{
    /// <summary>Preference key of the cache string.</summary>
    public const string CROSS_PROMO_CACHE = GlobalData.CROSS_PROMO_CACHE;

    /// <summary>The id of the link a content document offers to any promoting app.</summary>
    public const string DEFAULT_URL_ID = "default";

    /// <summary>The most promoted apps followed from one global document.</summary>
    public const int MAX_PROMOTED_APPS = 50;

    /// <summary>The most bytes one start downloads, documents and pictures together; what would come after is skipped.</summary>
    public const long MAX_DOWNLOAD_BYTES = 24L << 20;

    /// <summary>The most bytes the cached pictures take on disk together; a picture that would pass it is not kept.</summary>
    public const long MAX_CACHE_BYTES = 16L << 20;

    /// <summary>The most pictures fetched at once, whatever the number of promotions.</summary>
    public const int MAX_PICTURES_IN_FLIGHT = 2;

    /// <summary>The box each kind of picture is scaled down to fit, in pixels: the panel's picture at its largest, the banner's with room for a sharp screen, and an icon.</summary>
    public static (int width, int height) BoxOf(RemoteImage.ImageType type) => type switch
    {
        RemoteImage.ImageType.Large => (1536, 1400),
        RemoteImage.ImageType.Small => (960, 240),
        _ => (256, 256),
    };

    /// <summary>The longest log line; outside text beyond it is cut.</summary>
    private const int MAX_LOG_LENGTH = 600;

    // How the log names each picture: in its already-cached line, and in the others.
    private static readonly (string cached, string name)[] pictureNames = [("icon image", "icon"), ("small image", "small image"), ("large image", "large image")];

    /// <summary>The promotion table: promoted app id to its promotion, in the order entries were (re)written.</summary>
    public readonly OrderedDictionary<string, RemoteImages> crossPromoImages = new(StringComparer.Ordinal);

    /// <summary>This app's own identifier, looked up in the priority matrix and the content documents' links.</summary>
    public string bundleID = "";

    /// <summary>Write the information messages to the debug log.</summary>
    public bool logDebug;

    /// <summary>Write the error messages to the error log.</summary>
    public bool logErrors = true;

    /// <summary>Where the cache string is kept.</summary>
    public PreferenceStore? preferences;

    /// <summary>The persistent data folder the picture files go into.</summary>
    public string dataFolder = "";

    /// <summary>The HTTP layer the documents and pictures are fetched through.</summary>
    public IHttp? http;

    /// <summary>Where the log lines go; the engine's log when unset.</summary>
    public Action<LogLevel, string>? logSink;

    /// <summary>How many bytes this start may still download (<see cref="MAX_DOWNLOAD_BYTES"/> unless set).</summary>
    public long downloadBudget = MAX_DOWNLOAD_BYTES;

    /// <summary>How many bytes the cached pictures may take on disk (<see cref="MAX_CACHE_BYTES"/> unless set).</summary>
    public long cacheBudget = MAX_CACHE_BYTES;

    // What this start has downloaded so far.
    private long downloaded;
    // Pictures being fetched or decoded, to keep them (and the memory their bytes take) few at a time.
    private readonly List<PictureSlot> pictureSlots = [];

    // Every routine of a download, so that a caller can tell whether one is still running.
    private readonly List<Routine> routines = [];
    // Requests and decodings in flight, for a caller that waits for them.
    private readonly List<Task> inFlight = [];

    /// <summary>Makes the manager on a new scene object; the table is read from <paramref name="preferences"/> at once.</summary>
    public static CrossPromoManager Create(Scene scene, PreferenceStore preferences, string dataFolder, string bundleId, IHttp http, SceneObject? parent = null, bool logDebug = false, bool logErrors = true, Action<LogLevel, string>? logSink = null)
    {
        var obj = new SceneObject(scene, nameof(CrossPromoManager), parent);
        return obj.AddComponent(new CrossPromoManager
        {
            preferences = preferences,
            dataFolder = dataFolder,
            bundleID = bundleId,
            http = http,
            logDebug = logDebug,
            logErrors = logErrors,
            logSink = logSink,
        });
    }

    /// <summary>
    /// A download has started or the cached table was read: the promotions may change from here,
    /// where, with nothing cached and nothing downloading, they cannot.
    /// </summary>
    public event Action? PromotionsMayChange;

    /// <summary>Whether a promotion's picture may come without a new download: some are in the table, or a download runs.</summary>
    public bool MayHavePictures => crossPromoImages.Count > 0 || IsDownloading;

    /// <summary>True while a download started here is still running, up to the save of what it cached.</summary>
    public bool IsDownloading
    {
        get
        {
            routines.RemoveAll(static r => r.IsFinished);
            return routines.Count > 0;
        }
    }

    /// <summary>The table's ids in its order.</summary>
    public IReadOnlyList<string> PromotionIds => [.. crossPromoImages.Keys];

    /// <summary>
    /// Blocks the calling thread until a request or a picture decoding of the downloads has
    /// ended, or <paramref name="max"/> has passed, so that a run without a display can wait
    /// for the network instead of spinning frames; the routine that waits for it resumes at the
    /// next frame. Returns at once when one has ended that its routine has not seen yet, and
    /// (false) when nothing is in flight.
    /// </summary>
    public bool WaitForNetwork(TimeSpan max)
    {
        // Routines that were stopped (their object switched off) never see their requests end.
        if (!IsDownloading) inFlight.Clear();
        if (inFlight.Count == 0) return false;
        return Task.WaitAny([.. inFlight], max) >= 0;
    }

    /// <summary>Reads the table back, then removes the picture files it no longer names.</summary>
    protected override void Awake()
    {
        LoadCachedData();
        DeleteUnnamedPictures();
    }

    // ---- the cache ------------------------------------------------------------------------

    /// <summary>Reads the table from the cache string; a record that cannot be read ends the reading, and the records before it stay.</summary>
    public void LoadCachedData()
    {
        crossPromoImages.Clear();
        var cache = preferences?.GetString(CROSS_PROMO_CACHE) ?? "";
        foreach (var piece in CrossPromoCache.Records(cache))
        {
            if (piece.Length == 0)
            {
                LogInfo("Local Cache Empty");
                continue;
            }
            var parts = CrossPromoCache.Fields(piece);
            if (parts.Length != 6) continue;
            var id = CrossPromoCache.Unescape(parts[0]);
            if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var priority))
            {
                LogError("cross promo cache error: the priority of " + id + " is not a whole number; the rest of the cache is not read");
                break;
            }
            if (crossPromoImages.ContainsKey(id))
            {
                LogError("cross promo cache error: " + id + " is cached twice; the rest of the cache is not read");
                break;
            }
            crossPromoImages.Add(id, new RemoteImages(
                pathLarge: CrossPromoCache.Unescape(parts[3]),
                pathSmall: CrossPromoCache.Unescape(parts[4]),
                pathIcon: CrossPromoCache.Unescape(parts[5]),
                id: id,
                appUrl: CrossPromoCache.Unescape(parts[1]),
                appPriority: priority,
                folder: dataFolder));
        }
        namedAtLoad = NamedStems();
        PromotionsMayChange?.Invoke();
    }

    /// <summary>Waits for the end of the frame, then writes the whole table as the cache string.</summary>
    public IEnumerator SaveCachedData()
    {
        yield return WaitEndOfFrame.Instance;
        preferences?.SetString(CROSS_PROMO_CACHE, CrossPromoCache.Format(crossPromoImages.Values));
        DeleteUnnamedPictures();
    }

    /// <summary>
    /// Removes the picture files of the data folder that no promotion of the table names: the
    /// pictures of promotions replaced or dropped, and the temporary files of writes a crash
    /// cut short. Only files this cache makes are looked at (a stem of its own form, or one the
    /// table named when it was read), so nothing else in the folder is touched.
    /// </summary>
    public void DeleteUnnamedPictures()
    {
        if (dataFolder.Length == 0 || !Directory.Exists(dataFolder)) return;
        var named = NamedStems();
        string[] files;
        try
        {
            files = Directory.GetFiles(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var stem = name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : null;
            var ours = stem is not null && !named.Contains(stem) && (CrossPromoCache.IsOwnStem(stem) || namedAtLoad.Contains(stem));
            var leftover = name.StartsWith(PngPicture.TEMPORARY_PREFIX, StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal) && IsOldEnough(file);
            if (!ours && !leftover) continue;
            SafeFile.DeleteIfRegular(file);
            LogInfo("crosspromo file deleted: " + name);
        }
    }

    // A temporary file of a write under way in another run is left to it.
    private static bool IsOldEnough(string file) => DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > TimeSpan.FromMinutes(10);

    /// <summary>The picture stems the table names.</summary>
    private HashSet<string> NamedStems()
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in crossPromoImages.Values)
        {
            named.Add(entry.image_large);
            named.Add(entry.image_small);
            named.Add(entry.image_icon);
        }
        named.Remove("");
        return named;
    }

    // The stems the table named when it was read, which may be of an older form.
    private HashSet<string> namedAtLoad = new(StringComparer.Ordinal);

    /// <summary>The file stem of a picture address (see <see cref="CrossPromoCache.RemoveSpecialCharacters"/>).</summary>
    public static string RemoveSpecialCharacters(string? str) => CrossPromoCache.RemoveSpecialCharacters(str);

    // ---- the random choice ----------------------------------------------------------------

    /// <summary>
    /// One promotion, each with the chance of its priority over the sum of all; none when the
    /// table is empty or every priority is 0. A negative priority counts as 0.
    /// </summary>
    /// <param name="random">The source of the draw, so that a caller (or a test) can fix it.</param>
    public RemoteImages? GetRandomCrossPromo(Random random) => Draw(random, null);

    /// <summary>One promotion as <see cref="GetRandomCrossPromo(Random)"/> draws it, among those that keep a picture of <paramref name="imageType"/>.</summary>
    public RemoteImages? GetRandomCrossPromo(Random random, RemoteImage.ImageType imageType) => Draw(random, imageType);

    private RemoteImages? Draw(Random random, RemoteImage.ImageType? imageType)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (crossPromoImages.Count == 0) return null;
        // Uniform on [0, 1], both ends included.
        const int steps = 1 << 24;
        var r = random.Next(0, steps + 1) / (float)steps;
        var total = 0f;
        foreach (var entry in crossPromoImages.Values) total += Weight(entry, imageType);
        var running = 0f;
        foreach (var entry in crossPromoImages.Values)
        {
            var weight = Weight(entry, imageType);
            running += weight;
            // With a total of 0 the ratio is undefined, and no entry qualifies.
            // An entry without the picture asked for is never the one.
            if ((imageType is null || weight > 0) && r <= running / total) return entry;
        }
        return null;
    }

    private static float Weight(RemoteImages entry, RemoteImage.ImageType? imageType) =>
        imageType is { } type && entry.StemOf(type).Length == 0 ? 0 : Math.Max(entry.priority, 0);

    // ---- the downloads --------------------------------------------------------------------

    /// <summary>Starts downloading the promotions named by the global document at <paramref name="url"/>; returns the routine, or none when the manager cannot run one.</summary>
    public Routine? DownloadCrossPromoAppsData(string? url)
    {
        if (!SceneObject.ActiveInHierarchy || Destroyed)
        {
            LogError("crosspromo download not started: the manager is not active");
            return null;
        }
        if (http is null)
        {
            LogError("crosspromo download not started: there is no HTTP layer");
            return null;
        }
        return Track(StartRoutine(nameof(DownloadCrossPromoAppsData_), DownloadCrossPromoAppsData_(url)));
    }

    private IEnumerator DownloadCrossPromoAppsData_(string? url)
    {
        var fetched = new Fetched<CrossPromoDataGlobal>();
        var fetch = FetchDocument(url, CrossPromoDocuments.ReadGlobal, fetched);
        while (fetch.MoveNext()) yield return fetch.Current;
        if (fetched.Document is not { } global) yield break;
        if (global.CrossPromoContent is null || global.PriorityMatrix is null)
        {
            LogError("json parse error: no data found @ " + url);
            yield break;
        }
        var matrix = Index(global.PriorityMatrix, static row => row.BundleId, "priorityMatrix", url);
        if (matrix is null) yield break;
        if (!matrix.TryGetValue(bundleID, out var ownRow))
        {
            LogError("json parse error: this app's bundle ID was not found in priority matrix @ " + url);
            yield break;
        }
        var content = Index(global.CrossPromoContent, static c => c.BundleId, "crossPromoContent", url);
        if (content is null) yield break;
        var promoted = ownRow.PriorityList ?? [];
        if (Index(promoted, static p => p.BundleId, "priorityList", url) is null) yield break;
        for (var i = 0; i < promoted.Count; i++)
        {
            var element = promoted[i]!;
            if (i == MAX_PROMOTED_APPS)
            {
                LogError($"json parse error: more than {MAX_PROMOTED_APPS} apps in priority matrix, the rest are skipped @ " + url);
                break;
            }
            if (content.TryGetValue(element.BundleId!, out var bundle))
            {
                Track(StartRoutine(DownloadBundleData(element, bundle.BundleData)));
                LogInfo("starting content download for " + element.BundleId);
            }
            else
            {
                LogError("json parse error: " + element.BundleId + " in priority matrix has no content set " + url);
            }
        }
    }

    /// <summary>
    /// Fetches the document at <paramref name="url"/> and reads it into <paramref name="fetched"/>;
    /// leaves it empty, and the reason in the log, when the address, the request or the reading
    /// fails. The caller steps it inside its own routine, so the frames it waits are the caller's.
    /// </summary>
    private IEnumerator FetchDocument<T>(string? url, DocumentReader<T> read, Fetched<T> fetched) where T : class
    {
        if (string.IsNullOrEmpty(url))
        {
            LogError("incorrect json url: " + url);
            yield break;
        }
        if (!WithinDownloadBudget("json download skipped @ " + url)) yield break;
        LogInfo("json download start @ " + url);
        var request = Begin(Http.GetText(url));
        while (!request.IsDone) yield return null;
        End(request.Completion);
        downloaded += request.Bytes.Length;
        if (request.Failed)
        {
            LogError("json download request error:" + request.Error);
            yield break;
        }
        var document = read(request.Text, out var malformed);
        if (document is null)
        {
            LogError("json parse error: " + malformed + " @ " + url);
            yield break;
        }
        fetched.Document = document;
    }

    private delegate T? DocumentReader<T>(string text, out string? error) where T : class;

    /// <summary>What <see cref="FetchDocument"/> read, for the routine that stepped it.</summary>
    private sealed class Fetched<T> where T : class
    {
        public T? Document { get; set; }
    }

    private IEnumerator DownloadBundleData(PriorityList priorityList, string? url)
    {
        var id = priorityList.BundleId!;
        var fetched = new Fetched<CrossPromoData>();
        var fetch = FetchDocument(url, CrossPromoDocuments.ReadContent, fetched);
        while (fetch.MoveNext()) yield return fetch.Current;
        if (fetched.Document is not { } data) yield break;
        if (data.ImageIcon is null) LogError("json parse error: no bundle ID " + id + " icon image found @ " + url);
        if (data.ImageSmall is null) LogError("json parse error: no bundle ID " + id + " small image found @ " + url);
        if (data.ImageLarge is null) LogError("json parse error: no bundle ID " + id + " large image found @ " + url);
        if (data.Urls is null)
        {
            LogError("json parse error: no crosspromo urls for " + id + " found @ " + url);
            yield break;
        }
        if (data.Urls.Count == 0)
        {
            LogError("json parse error: 0 crosspromo urls for " + id + " found @ " + url);
            yield break;
        }
        var links = Index(data.Urls, static u => u.BundleId, "urls", url);
        if (links is null) yield break;
        if (!links.TryGetValue(bundleID, out var link) && !links.TryGetValue(DEFAULT_URL_ID, out link))
        {
            LogError("json parse error: no default crosspromo url was found for " + id + " @ " + url);
            yield break;
        }
        if (!SystemLinkOpener.IsSafe(link.Url, out _))
        {
            LogError("json parse error: the crosspromo url for " + id + " is not an http or https address @ " + url);
            yield break;
        }
        Track(StartRoutine(DownloadAndCacheImages(priorityList, data.ImageIcon, data.ImageSmall, data.ImageLarge, link.Url!)));
    }

    private IEnumerator DownloadAndCacheImages(PriorityList priorityList, string? image_icon, string? image_small, string? image_large, string appUrl)
    {
        var id = priorityList.BundleId!;
        var found = crossPromoImages.TryGetValue(id, out var entry);
        if (found)
        {
            LogInfo("crosspromo content already found for bundle id: " + id + ", checking if new files exist");
            if (entry!.url != appUrl) LogInfo("updating url from " + entry.url + " to " + appUrl);
        }
        string?[] addresses = [image_icon, image_small, image_large];
        var kept = new Kept[3];
        // One after another, never side by side within one promotion.
        for (var i = 0; i < 3; i++)
        {
            var address = addresses[i];
            var type = pictureTypes[i];
            var (cachedName, name) = pictureNames[i];
            if (found && entry!.StemOf(type) == StemOf(address) && CachedFileExists(entry.StemOf(type)))
            {
                LogInfo(cachedName + " " + address + " already cached for bundle id: " + id);
                kept[i] = Kept.Cached;
                continue;
            }
            if (string.IsNullOrEmpty(address) || RemoveSpecialCharacters(address).Length == 0)
            {
                LogError("incorrect " + name + " url: " + address);
                continue;
            }
            // A few pictures at a time, whatever the number of promotions.
            while (PicturesInFlight() >= MAX_PICTURES_IN_FLIGHT) yield return null;
            if (!WithinDownloadBudget(name + " download skipped @ " + address)) continue;
            LogInfo(name + " download start @ " + address);
            var request = Begin(Http.GetBytes(address));
            var slot = new PictureSlot { Work = request.Completion };
            pictureSlots.Add(slot);
            while (!request.IsDone) yield return null;
            End(request.Completion);
            downloaded += request.Bytes.Length;
            if (request.Failed)
            {
                LogError(name + " download error @ " + address);
                continue;
            }
            // Decoding (with its size checks), scaling and encoding again run off the frame thread.
            var body = request.Bytes;
            var box = BoxOf(type);
            var preparing = Begin(Task.Run(() => ToCachedPng(body, box)));
            slot.Work = preparing;
            while (!preparing.IsCompleted) yield return null;
            End(preparing);
            var (png, problem) = preparing.Result;
            if (png is null)
            {
                LogError(name + " download error @ " + address + " (" + problem + ")");
                continue;
            }
            kept[i] = new Kept(png);
        }
        CacheTexture(priorityList, image_icon, image_small, image_large, appUrl, kept[0], kept[1], kept[2]);
    }

    private static readonly RemoteImage.ImageType[] pictureTypes = [RemoteImage.ImageType.Icon, RemoteImage.ImageType.Small, RemoteImage.ImageType.Large];

    /// <summary>What became of one picture of a promotion: new bytes to write, its file already cached, or (none) nothing usable.</summary>
    private sealed record Kept(byte[]? Png)
    {
        public static readonly Kept Cached = new((byte[]?)null);
    }

    private int PicturesInFlight()
    {
        pictureSlots.RemoveAll(static slot => slot.Work.IsCompleted);
        return pictureSlots.Count;
    }

    /// <summary>One picture on its way: its request, then its decoding; free once the one it is at has ended.</summary>
    private sealed class PictureSlot
    {
        public Task Work { get; set; } = Task.CompletedTask;
    }

    /// <summary>Whether this start may download more; when not, says so with <paramref name="skipped"/>.</summary>
    private bool WithinDownloadBudget(string skipped)
    {
        if (downloaded < downloadBudget) return true;
        LogError(skipped + $" (this start has downloaded its {downloadBudget / (1024 * 1024)} MiB)");
        return false;
    }

    /// <summary>
    /// Writes the pictures that were kept (each as a whole PNG file named after its stem, within
    /// the cache's budget on disk) and replaces the promotion's entry. A picture that could not
    /// be kept leaves its stem empty (or the earlier picture of that kind, while its file is
    /// there), so the promotion is never cached as having a picture it has not, and the next
    /// run tries it again; a promotion left with no picture at all is not cached.
    /// </summary>
    private void CacheTexture(PriorityList priorityList, string? image_icon, string? image_small, string? image_large, string appUrl, Kept? icon, Kept? small, Kept? large)
    {
        var id = priorityList.BundleId!;
        LogInfo("caching textures for bundle ID: " + id);
        crossPromoImages.TryGetValue(id, out var previous);
        // What the other promotions keep on disk; a stem they share is counted once.
        var others = new HashSet<string>(StringComparer.Ordinal);
        foreach (var other in crossPromoImages.Values)
        {
            if (other.bundleID == id) continue;
            others.Add(other.image_large);
            others.Add(other.image_small);
            others.Add(other.image_icon);
        }
        var used = SizeOnDisk(others);
        string?[] addresses = [image_icon, image_small, image_large];
        Kept?[] kept = [icon, small, large];
        var stems = new string[3];
        for (var i = 0; i < 3; i++)
        {
            var stem = StemOf(addresses[i]);
            if (kept[i] == Kept.Cached)
            {
                stems[i] = stem;
                if (others.Add(stem)) used += SizeOnDisk([stem]);
            }
            else if (kept[i] is { Png: { } png } && WritePicture(stem, png, used))
            {
                stems[i] = stem;
                if (others.Add(stem)) used += png.Length;
            }
            else
            {
                // The earlier picture of this kind, while it is still there, or none.
                var earlier = previous?.StemOf(pictureTypes[i]) ?? "";
                stems[i] = earlier.Length > 0 && CachedFileExists(earlier) ? earlier : "";
            }
        }
        crossPromoImages.Remove(id);
        if (stems.All(static stem => stem.Length == 0))
        {
            LogError("crosspromo content for bundle ID " + id + " not cached: none of its pictures could be kept");
        }
        else
        {
            crossPromoImages.Add(id, new RemoteImages(stems[2], stems[1], stems[0], id, appUrl, priorityList.Priority, dataFolder));
        }
        Track(StartRoutine(SaveCachedData()));
    }

    /// <summary>The bytes the picture files of <paramref name="stems"/> take.</summary>
    private long SizeOnDisk(IEnumerable<string> stems)
    {
        long total = 0;
        foreach (var stem in stems)
        {
            var path = CrossPromoCache.PathOf(dataFolder, stem);
            if (path is null || RegularFile.KindOf(path, followLinks: false) != FileKind.Regular) continue;
            try
            {
                total += new FileInfo(path).Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile: it takes nothing.
            }
        }
        return total;
    }

    /// <summary>Writes one picture whole; false (and why, in the log) when it is not written, the cache's budget on disk included.</summary>
    private bool WritePicture(string stem, byte[] png, long used)
    {
        var path = CrossPromoCache.PathOf(dataFolder, stem);
        if (path is null)
        {
            LogError("crosspromo file not written: " + (dataFolder.Length == 0 ? "there is no data folder for " + stem : stem + " cannot name a file"));
            return false;
        }
        if (used + png.Length > cacheBudget)
        {
            LogError($"crosspromo file not written: {stem} ({png.Length} bytes) would take the cached pictures past {cacheBudget / (1024 * 1024)} MiB");
            return false;
        }
        try
        {
            Directory.CreateDirectory(dataFolder);
            PngPicture.WriteWhole(path, png);
            LogInfo("new file created: " + stem);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("crosspromo file not written: " + stem + " (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>A downloaded picture as the PNG kept in the cache, scaled to fit <paramref name="box"/>, or null and why it is refused.</summary>
    private static (byte[]? png, string? problem) ToCachedPng(byte[] body, (int width, int height) box)
    {
        try
        {
            return (RemotePicture.ToPng(body, box.width, box.height), null);
        }
        catch (Exception e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The file stem a picture address is cached under (<see cref="CrossPromoCache.StemOf"/>).</summary>
    public static string StemOf(string? address) => CrossPromoCache.StemOf(address);

    private bool CachedFileExists(string stem)
    {
        var path = CrossPromoCache.PathOf(dataFolder, stem);
        // Only a regular file counts: anything else there is no picture, and is replaced.
        return path is not null && RegularFile.KindOf(path, followLinks: false) == FileKind.Regular;
    }

    /// <summary>
    /// The elements of a document's array by id; none (and the reason in the log) when an
    /// element or its id is missing or an id is named twice, for then the document cannot say
    /// which one it means.
    /// </summary>
    private Dictionary<string, T>? Index<T>(List<T?> elements, Func<T, string?> idOf, string arrayName, string? url) where T : class
    {
        var index = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var element in elements)
        {
            var id = element is null ? null : idOf(element);
            if (id is null)
            {
                LogError("json parse error: an entry of " + arrayName + " has no bundle ID @ " + url);
                return null;
            }
            if (!index.TryAdd(id, element!))
            {
                LogError("json parse error: " + id + " is named twice in " + arrayName + " @ " + url);
                return null;
            }
        }
        return index;
    }

    private IHttp Http => http ?? throw new InvalidOperationException("the cross-promotion manager has no HTTP layer");

    private HttpRequest Begin(HttpRequest request)
    {
        inFlight.Add(request.Completion);
        return request;
    }

    private Task<T> Begin<T>(Task<T> task)
    {
        inFlight.Add(task);
        return task;
    }

    /// <summary>The routine has seen the task end.</summary>
    private void End(Task task) => inFlight.Remove(task);

    private Routine Track(Routine routine)
    {
        routines.RemoveAll(static r => r.IsFinished);
        if (!routine.IsFinished) routines.Add(routine);
        PromotionsMayChange?.Invoke();
        return routine;
    }

    // ---- the two logs ---------------------------------------------------------------------

    private void LogInfo(string message)
    {
        if (logDebug) Write(LogLevel.Info, message);
    }

    private void LogError(string message)
    {
        if (logErrors) Write(LogLevel.Error, message);
    }

    /// <summary>Outside text goes into the log with its control characters shown as "?" and cut at a sane length, so no document can forge log lines.</summary>
    private void Write(LogLevel level, string message)
    {
        var clean = string.Create(Math.Min(message.Length, MAX_LOG_LENGTH), message, static (span, text) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
        if (message.Length > MAX_LOG_LENGTH) clean += "...";
        if (logSink is { } sink)
        {
            sink(level, clean);
        }
        else if (level == LogLevel.Error)
        {
            Log.Error(clean);
        }
        else
        {
            Log.Info(clean);
        }
    }
}
