using Calmora.CrossPromo;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Tests.CrossPromo;

/// <summary>The cache string read at creation and written after a download, the file stems, and the weighted choice.</summary>
public sealed class CrossPromoCacheTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: tests that write picture files create the directory themselves.
    /// The GUID keeps cases that run at the same time apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"calmora-cache-{Guid.NewGuid():N}");
    private readonly List<(LogLevel level, string message)> logs = [];

    /// <summary>
    /// Runs after each case. The check is needed because a case that only handles strings may leave
    /// no folder, and Directory.Delete throws on a missing one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Null leaves the key unset while an empty string is stored, so both starts can be tested. The
    /// string has to be in the preferences before AddComponent, since the manager reads it during
    /// creation.
    /// </summary>
    private CrossPromoManager Load(string? cache)
    {
        var preferences = new PreferenceStore(folder);
        if (cache is not null) preferences.SetString(CrossPromoManager.CROSS_PROMO_CACHE, cache);
        var host = new HeadlessHost();
        return new SceneObject(host.Scene, "promo").AddComponent(new CrossPromoManager
        {
            preferences = preferences,
            dataFolder = folder,
            logDebug = true,
            logSink = (level, message) => logs.Add((level, message)),
        });
    }

    /// <summary>
    /// The key is declared in two classes; changing one alone would part the manager from the cache
    /// the game knows, and fails here.
    /// </summary>
    [Fact]
    public void TheKeyIsTheGamesOwn() => Assert.Equal(GlobalData.CROSS_PROMO_CACHE, CrossPromoManager.CROSS_PROMO_CACHE);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnAbsentOrEmptyCacheGivesAnEmptyTableAndNoChoice(string? cache)
    {
        var manager = Load(cache);
        Assert.Empty(manager.PromotionIds);
        Assert.Null(manager.GetRandomCrossPromo(new Random(1)));
        // The whole list is compared, so an extra line, such as an error about the empty string,
        // fails too.
        Assert.Equal([(LogLevel.Info, "Local Cache Empty")], logs);
    }

    [Fact]
    public void TwoRecordsLoadInOrderWithTheirFields()
    {
        // A record opens with < and its id, followed by link, priority, large, small and icon
        // parted by >. Here a gets link u, priority 3 and the stems L, S and I.
        var manager = Load("<a>u>3>L>S>I<b>v>1>L2>S2>I2");
        Assert.Equal(["a", "b"], manager.PromotionIds);
        var a = manager.crossPromoImages["a"];
        Assert.Equal(("a", "u", 3, "L", "S", "I"), (a.bundleID, a.url, a.priority, a.image_large, a.image_small, a.image_icon));
        var b = manager.crossPromoImages["b"];
        Assert.Equal(("b", "v", 1, "L2", "S2", "I2"), (b.bundleID, b.url, b.priority, b.image_large, b.image_small, b.image_icon));
    }

    [Theory]
    // A record of five or seven parts is skipped; the others load.
    [InlineData("<a>u>3>L>S<b>v>1>L2>S2>I2", new[] { "b" }, false)]
    [InlineData("<a>u>3>L>S>I>X<b>v>1>L2>S2>I2", new[] { "b" }, false)]
    // A priority that is not a whole number, or an id given twice, ends the reading.
    [InlineData("<a>u>3>L>S>I<b>v>x>L2>S2>I2<c>w>1>L3>S3>I3", new[] { "a" }, true)]
    [InlineData("<a>u>3>L>S>I<a>v>1>L2>S2>I2<c>w>1>L3>S3>I3", new[] { "a" }, true)]
    [InlineData("<a>u> -4 >L>S>I", new[] { "a" }, false)]
    public void RecordsThatCannotBeReadAreSkippedOrEndTheReading(string cache, string[] ids, bool logged)
    {
        var manager = Load(cache);
        Assert.Equal(ids, manager.PromotionIds);
        // A record with the wrong number of parts is dropped without an error line, while a
        // reading that ends early logs one. In both of those cases c is well formed but stays out,
        // and a, read before the stop, stays in. The priority " -4 " is accepted with its spaces
        // and sign.
        Assert.Equal(logged, logs.Any(l => l.level == LogLevel.Error));
    }

    [Fact]
    public void ALinkWithAngleBracketsAndPercentSurvivesTheNextStart()
    {
        // Holds both separators of the cache format, a literal %3E that must not come back as >,
        // and a lone % at the end.
        const string link = "https://store.example/app?x=<1>&y=%3E&z=100%";
        var entries = new[] { new RemoteImages("L", "S", "I", "odd<id>", link, 2), new RemoteImages("L2", "S2", "I2", "b", "v", 1) };
        var cache = CrossPromoCache.Format(entries);
        // The percent sign is escaped as well as the brackets: %3E becomes %253E and reads back as
        // %3E. Left alone, it would come back as > and change the link.
        Assert.Equal("<odd%3Cid%3E>https://store.example/app?x=%3C1%3E&y=%253E&z=100%25>2>L>S>I<b>v>1>L2>S2>I2", cache);
        var manager = Load(cache);
        Assert.Equal(["odd<id>", "b"], manager.PromotionIds);
        Assert.Equal(link, manager.crossPromoImages["odd<id>"].url);
    }

    /// <summary>
    /// Reading undoes just %3C, %3E and %25, in either letter case. Other escapes such as %20
    /// belong to the link, and a cut-off %3 is kept as text.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/a?b=1&c=%20", "https://store.example/a?b=1&c=%20")]
    [InlineData("100%", "100%")]
    [InlineData("%3c%3e%25", "<>%")]
    [InlineData("%3", "%3")]
    public void AFieldWithoutTheThreeEscapesReadsAsItStands(string field, string read) =>
        Assert.Equal(read, CrossPromoCache.Unescape(field));

    [Fact]
    public void AnEmptyTableIsTheEmptyString() => Assert.Equal("", CrossPromoCache.Format([]));

    /// <summary>
    /// Letters of any alphabet, digits and the underscore stay; dots, slashes, colons and hyphens
    /// go, so no path step is left in a stem. An address made only of such signs gives the empty
    /// stem.
    /// </summary>
    [Theory]
    [InlineData("img/icon-1.png", "imgicon1png")]
    [InlineData("https://cdn.example/promo/app_2/Large.PNG?v=3", "httpscdnexamplepromoapp_2LargePNGv3")]
    [InlineData("../../../etc/passwd", "etcpasswd")]
    [InlineData("C:\\Windows\\x.png", "CWindowsxpng")]
    [InlineData("https://ü.example/bild-ß.png", "httpsüexamplebildßpng")]
    [InlineData("/../", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AStemKeepsOnlyWordCharacters(string? address, string stem) =>
        Assert.Equal(stem, CrossPromoManager.RemoveSpecialCharacters(address));

    /// <summary>
    /// The two addresses differ only after more than 300 equal characters, so a plain cut would
    /// give both the same file name. The digest keeps them apart, and a stem of 60 characters is
    /// still left uncut.
    /// </summary>
    [Fact]
    public void ALongStemIsCutAndEndsInADigestOfTheWhole()
    {
        var a = CrossPromoManager.RemoveSpecialCharacters("https://cdn.example/" + new string('a', 300) + "/one.png");
        var b = CrossPromoManager.RemoveSpecialCharacters("https://cdn.example/" + new string('a', 300) + "/two.png");
        Assert.Equal(CrossPromoCache.MAX_STEM_LENGTH, a.Length);
        Assert.StartsWith("httpscdnexampleaaaa", a, StringComparison.Ordinal);
        Assert.NotEqual(a, b);
        Assert.True(CrossPromoCache.IsValidStem(a));
        // The same address always gives the same stem, so the already-cached check holds.
        Assert.Equal(a, CrossPromoManager.RemoveSpecialCharacters("https://cdn.example/" + new string('a', 300) + "/one.png"));
        Assert.Equal(new string('b', 60), CrossPromoManager.RemoveSpecialCharacters(new string('b', 60)));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData(".png")]
    public void AStemFromAnEditedCacheThatCouldNameAnotherPlaceReadsNoFile(string stem)
    {
        Directory.CreateDirectory(folder);
        var entry = new RemoteImages(stem, "", "", "a", "u", 1, folder);
        // PathOf is checked on its own because GetTexture also gives null for a file that is
        // merely missing.
        Assert.Null(entry.PathOf(RemoteImage.ImageType.Large));
        Assert.Null(entry.GetTexture(RemoteImage.ImageType.Large));
    }

    [Fact]
    public void GetTextureReadsThePictureOfItsTypeAndAnyOtherValueReadsTheIcon()
    {
        // Each picture has its own size or colour, so the result tells which file was read. The
        // value 7 falls through to the icon, whose alpha of 77 must survive decoding.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "L.png"), PromoWorld.Png(4, 2, 255, 0, 0));
        File.WriteAllBytes(Path.Combine(folder, "S.png"), PromoWorld.Png(3, 3, 0, 255, 0));
        File.WriteAllBytes(Path.Combine(folder, "I.png"), PromoWorld.Png(2, 2, 0, 0, 255, 77));
        File.WriteAllBytes(Path.Combine(folder, "X.png"), "not a picture"u8.ToArray());
        var entry = new RemoteImages("L", "S", "I", "a", "u", 1, folder);
        Assert.Equal(4, entry.GetTexture(RemoteImage.ImageType.Large)!.Width);
        Assert.Equal(3, entry.GetTexture(RemoteImage.ImageType.Small)!.Width);
        Assert.Equal((0, 0, 255, 77), entry.GetTexture((RemoteImage.ImageType)7)!.GetPixel(1, 1));
        var sprite = entry.GetSprite(RemoteImage.ImageType.Large)!;
        Assert.Equal((4, 2), (sprite.Width, sprite.Height));
        // Three ways to get null instead of an exception: a file that is no picture, a stem
        // without a file, and an empty stem.
        Assert.Null(new RemoteImages("X", "missing", "", "a", "u", 1, folder).GetTexture(RemoteImage.ImageType.Large));
        Assert.Null(new RemoteImages("X", "missing", "", "a", "u", 1, folder).GetTexture(RemoteImage.ImageType.Small));
        Assert.Null(new RemoteImages("X", "missing", "", "a", "u", 1, folder).GetSprite(RemoteImage.ImageType.Icon));
    }

    [Fact]
    public void PrioritiesThreeAndOneChooseAThreeTimesAsOftenAsB()
    {
        var manager = Load("<a>u>3>L>S>I<b>v>1>L2>S2>I2");
        var random = new Random(20240601);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        const int draws = 40000;
        for (var i = 0; i < draws; i++) counts[manager.GetRandomCrossPromo(random)!.bundleID]++;
        Assert.Equal(draws, counts["a"] + counts["b"]);
        // About 30000 draws of a and 10000 of b are expected. The ratio then strays by roughly
        // 0.035 as one standard deviation, so the bounds lie about four of them away, and the
        // fixed seed makes the run repeatable.
        Assert.InRange(counts["a"] / (double)counts["b"], 2.85, 3.15);
    }

    /// <summary>
    /// Without a positive priority there is no weight to draw from, so callers must be ready for
    /// null even when the table has entries.
    /// </summary>
    [Theory]
    [InlineData("<a>u>0>L>S>I<b>v>0>L2>S2>I2")]
    [InlineData("<a>u>-2>L>S>I<b>v>0>L2>S2>I2")]
    public void PrioritiesThatSumToNothingChooseNone(string cache)
    {
        var manager = Load(cache);
        var random = new Random(7);
        for (var i = 0; i < 100; i++) Assert.Null(manager.GetRandomCrossPromo(random));
    }

    /// <summary>
    /// A negative priority counts as no weight instead of being subtracted: a plain sum of -5 and 1
    /// would be -4 and choose nothing, yet b must come up in every draw.
    /// </summary>
    [Fact]
    public void ANegativePriorityIsNeverChosen()
    {
        var manager = Load("<a>u>-5>L>S>I<b>v>1>L2>S2>I2");
        var random = new Random(3);
        for (var i = 0; i < 1000; i++) Assert.Equal("b", manager.GetRandomCrossPromo(random)!.bundleID);
    }

    [Fact]
    public void TheSameSeedGivesTheSameChoices()
    {
        var manager = Load("<a>u>2>L>S>I<b>v>1>L2>S2>I2<c>w>5>L3>S3>I3");
        // Starts a new Random for each run, so equal strings of 50 ids show that the choice
        // depends on the generator passed in and on no state kept in the manager.
        string Run(int seed)
        {
            var random = new Random(seed);
            return string.Concat(Enumerable.Range(0, 50).Select(_ => manager.GetRandomCrossPromo(random)!.bundleID));
        }
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }
}
