/*
 * Runs whole downloads through PromoWorld and then looks at what they left: the manager's
 * crossPromoImages, the PNG files in the data folder, the logged errors and the server's list of
 * requests. Each test serves the standard documents first, replaces the answers it cares about,
 * sets any budget, and only then calls Download. Restart stands for the next launch: it keeps the
 * folder and the saved preferences but makes a new manager, so anything needed from the old one
 * has to be read before it.
 */
using Calmora.CrossPromo;
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Tests.CrossPromo;

/// <summary>
/// What the promotion cache keeps on disk against a loopback server: pictures of every format
/// taken as PNG files scaled to their box, names that never collide, a budget on disk and one
/// for each start's downloads, pictures no promotion names deleted, and no promotion cached as
/// having a picture it has not.
/// </summary>
public sealed class PromoPictureCacheTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has its
    /// own folder, server and preference store.
    /// </summary>
    private readonly PromoWorld world = new();

    public void Dispose() => world.Dispose();

    private string FileOf(string stem) => Path.Combine(world.Folder, stem + ".png");

    private long CacheBytes() => Directory.GetFiles(world.Folder, "*.png").Sum(f => new FileInfo(f).Length);

    /// <summary>Serves alpha's three pictures in <paramref name="format"/> (under .png names, as a careless server would).</summary>
    private void ServeAlphaAs(SKEncodedImageFormat format)
    {
        // The standard set has to come first, because the calls below replace three of its paths.
        // They go straight to the server, so world.Served would still return the standard pictures
        // for these paths.
        world.ServeStandard();
        world.Server.Serve("/img/alpha-large.png", RemotePictureTests.Encoded(format, 120, 60, new SKColor(200, 30, 30)), contentType: "image/png");
        world.Server.Serve("/img/alpha-small.png", RemotePictureTests.Encoded(format, 60, 20, new SKColor(30, 200, 30)), contentType: "image/png");
        world.Server.Serve("/img/alpha-icon.png", RemotePictureTests.Encoded(format, 16, 16, new SKColor(30, 30, 200)), contentType: "image/png");
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void AJpegOrWebPPromotionIsCachedAsPngAndShown(SKEncodedImageFormat format)
    {
        ServeAlphaAs(format);
        world.Download();

        Assert.Empty(world.Errors);
        var alpha = world.Manager.crossPromoImages["app.alpha"];
        foreach (var type in new[] { RemoteImage.ImageType.Large, RemoteImage.ImageType.Small, RemoteImage.ImageType.Icon })
        {
            // The signature is read from the bytes on disk, since the .png name says nothing here:
            // the server used it for the JPEG and WebP data too.
            Assert.True(PngPicture.HasPngSignature(File.ReadAllBytes(alpha.PathOf(type)!)));
            Assert.NotNull(alpha.GetSprite(type));
        }
        var large = alpha.GetTexture(RemoteImage.ImageType.Large)!;
        Assert.Equal((120, 60), (large.Width, large.Height));
        // A range rather than exactly 200, because lossy compression may shift the served red a
        // little.
        Assert.InRange(large.GetPixel(60, 30).r, 190, 210);

        SilkolySmooth.Silkoly.Init(world.Host.Scene);
        var panel = CrossPromoAd.Create(new SceneObject(world.Host.Scene, "Canvas"), world.Manager);
        panel.ShowAd();
        Assert.True(panel.isShowingAd);
    }

    [Fact]
    public void AGifPromotionShowsItsFirstFrame()
    {
        world.ServeStandard();
        world.Server.Serve("/img/alpha-large.png", RemotePictureTests.TwoFrameGif, contentType: "image/gif");
        world.Download();

        Assert.Empty(world.Errors);
        // An opaque red pixel is the mark of the first frame.
        Assert.Equal((255, 0, 0, 255), world.Manager.crossPromoImages["app.alpha"].GetTexture(RemoteImage.ImageType.Large)!.GetPixel(0, 0));
    }

    [Fact]
    public void APictureLargerThanItsBoxIsKeptAtTheSizeItIsShown()
    {
        world.ServeStandard();
        world.ServePicture("/img/alpha-large.png", PromoWorld.Png(3072, 700, 9, 9, 9));
        world.ServePicture("/img/alpha-small.png", PromoWorld.Png(2000, 100, 9, 9, 9));
        world.ServePicture("/img/alpha-icon.png", PromoWorld.Png(1024, 1024, 9, 9, 9));
        world.Download();

        var alpha = world.Manager.crossPromoImages["app.alpha"];
        // Each picture shrinks by one factor for both sides, set here by its width: 3072 to 1536
        // halves 700 to 350, 2000 to 960 takes 100 to 48, and 1024 to 256 quarters the icon.
        Assert.Equal((1536, 350), Size(alpha.GetTexture(RemoteImage.ImageType.Large)!));
        Assert.Equal((960, 48), Size(alpha.GetTexture(RemoteImage.ImageType.Small)!));
        Assert.Equal((256, 256), Size(alpha.GetTexture(RemoteImage.ImageType.Icon)!));
    }

    private static (int, int) Size(RgbaImage image) => (image.Width, image.Height);

    [Fact]
    public void AddressesThatDifferOnlyInPunctuationNeverShareAFile()
    {
        world.ServeStandard();
        world.Server.ServeText("/promo/alpha.json", world.Content("alpha", ownLink: null, defaultLink: "https://store.example/a", large: world.Url("/img/icon")));
        world.Server.ServeText("/promo/beta.json", world.Content("beta", ownLink: null, defaultLink: "https://store.example/b", large: world.Url("/im/g/icon")));
        // Both addresses have the same letters in the same order and differ only in a slash, so a
        // stem made from word characters alone would be the same for both. Red and blue then show
        // which file each promotion really reads.
        world.ServePicture("/img/icon", PromoWorld.Png(10, 10, 255, 0, 0));
        world.ServePicture("/im/g/icon", PromoWorld.Png(10, 10, 0, 0, 255));
        world.Download();

        var alpha = world.Manager.crossPromoImages["app.alpha"];
        var beta = world.Manager.crossPromoImages["app.beta"];
        Assert.NotEqual(alpha.image_large, beta.image_large);
        Assert.Equal(255, alpha.GetTexture(RemoteImage.ImageType.Large)!.GetPixel(0, 0).r);
        Assert.Equal(255, beta.GetTexture(RemoteImage.ImageType.Large)!.GetPixel(0, 0).b);
    }

    [Fact]
    public void PicturesNoPromotionNamesAreDeletedAndOtherFilesAreLeft()
    {
        world.ServeStandard();
        world.Download();
        // The stem is taken now because the restart replaces the manager, and the next download
        // gives alpha another large picture.
        var before = world.Manager.crossPromoImages["app.alpha"].image_large;
        File.WriteAllText(Path.Combine(world.Folder, "players-own.png"), "not the cache's");
        // A picture an earlier version cached under its address's word characters, that no promotion names.
        var earlier = Path.Combine(world.Folder, "httpspromoexamplecomimgoldlargepng.png");
        File.WriteAllBytes(earlier, PromoWorld.Png(4, 4, 1, 1, 1));

        // The next start's documents name new pictures for alpha.
        world.Server.ServeText("/promo/alpha.json", world.Content("alpha", ownLink: null, defaultLink: "https://store.example/a", large: world.Url("/img/alpha-large-2.png")));
        world.ServePicture("/img/alpha-large-2.png", PromoWorld.Png(30, 30, 1, 2, 3));
        world.Restart();
        world.Download();

        Assert.False(File.Exists(FileOf(before)));
        Assert.True(File.Exists(FileOf(world.Stem("/img/alpha-large-2.png"))));
        Assert.True(File.Exists(Path.Combine(world.Folder, "players-own.png")));
        Assert.False(File.Exists(earlier));
        // Three pictures for each of alpha and beta make six; the one subtracted is
        // players-own.png. Gamma adds none, since the global document lists it only under another
        // app.
        Assert.Equal(6, Directory.GetFiles(world.Folder, "*.png").Length - 1);
    }

    [Fact]
    public void APromotionDroppedFromTheCacheLosesItsPicturesAtTheNextStart()
    {
        world.ServeStandard();
        world.Download();
        // Kept before the removal, as the manager after the restart no longer has an entry to ask
        // for the path.
        var beta = world.Manager.crossPromoImages["app.beta"];
        world.Manager.crossPromoImages.Remove("app.beta");
        // Removing the entry changes only memory. The new manager reads the preference store, so
        // the shortened list must be written there before Restart saves it.
        world.Preferences.SetString(CrossPromoManager.CROSS_PROMO_CACHE, CrossPromoCache.Format(world.Manager.crossPromoImages.Values));

        // No download follows, so the deletion has to happen while the new manager starts.
        world.Restart();

        Assert.False(File.Exists(beta.PathOf(RemoteImage.ImageType.Large)));
        Assert.True(File.Exists(world.Manager.crossPromoImages["app.alpha"].PathOf(RemoteImage.ImageType.Large)));
    }

    [Fact]
    public void APromotionWhosePicturesAllFailIsNotCached()
    {
        world.ServeStandard();
        // With all three pictures answered by HTML, beta has nothing that decodes and must be left
        // out altogether.
        foreach (var kind in new[] { "large", "small", "icon" }) world.Server.Serve($"/img/beta-{kind}.png", "<html>no</html>"u8.ToArray());
        world.Download();

        Assert.Equal(["app.alpha"], world.Manager.PromotionIds);
        Assert.Contains(world.Errors, e => e.StartsWith("crosspromo content for bundle ID app.beta not cached", StringComparison.Ordinal));
    }

    [Fact]
    public void APromotionWithoutALargePictureIsNeverTheOneThePanelShows()
    {
        // At 1000 against 1, a draw weighted by priority would almost surely pick alpha within 50
        // tries if it were still eligible, so getting beta each time shows that it is excluded.
        world.ServeStandard(alphaPriority: 1000, betaPriority: 1);
        world.Server.Serve("/img/alpha-large.png", "<html>no</html>"u8.ToArray());
        world.Download();

        var alpha = world.Manager.crossPromoImages["app.alpha"];
        Assert.Equal("", alpha.image_large);
        Assert.NotNull(alpha.GetTexture(RemoteImage.ImageType.Small));
        var random = new Random(5);
        for (var i = 0; i < 50; i++) Assert.Equal("app.beta", world.Manager.GetRandomCrossPromo(random, RemoteImage.ImageType.Large)!.bundleID);
    }

    [Fact]
    public void ThePicturesOnDiskStayWithinTheCachesBudget()
    {
        world.ServeStandard();
        // Noise does not compress: each of these takes about its raw size.
        world.ServePicture("/img/alpha-large.png", Noise(700, 700, 1));
        world.ServePicture("/img/beta-large.png", Noise(700, 700, 2));
        // The colour bytes of one noise picture come to 700 * 700 * 3 = 1,470,000. One fits this
        // budget beside the small pictures, but two, at about 2.9 million, do not.
        world.Manager.cacheBudget = 2_500_000;
        world.Download();

        // The lower bound of 1 keeps an empty folder from passing. Which promotion loses its large
        // picture is left open; there must be exactly one.
        Assert.InRange(CacheBytes(), 1, world.Manager.cacheBudget);
        Assert.Contains(world.Errors, e => e.Contains("would take the cached pictures past", StringComparison.Ordinal));
        // The promotion whose large picture did not fit is not shown in the panel, and keeps its others.
        var refused = world.Manager.crossPromoImages.Values.Single(e => e.image_large.Length == 0);
        Assert.NotNull(refused.GetTexture(RemoteImage.ImageType.Small));
    }

    [Fact]
    public void OneStartDownloadsNoMoreThanItsBudget()
    {
        world.ServeStandard();
        world.ServePicture("/img/alpha-icon.png", Noise(300, 300, 3));
        // The noise icon alone holds about 270,000 bytes of colour, well past this limit, so the
        // start cannot fetch all six pictures.
        world.Manager.downloadBudget = 100_000;
        world.Download();

        // Only picture paths are counted, because the JSON documents are requests to the same
        // server.
        var pictures = world.Server.Requests.Count(r => r.Path.StartsWith("/img/", StringComparison.Ordinal));
        Assert.True(pictures < 6, $"{pictures} pictures fetched");
        Assert.Contains(world.Errors, e => e.Contains("download skipped", StringComparison.Ordinal) && e.Contains("(this start has downloaded its", StringComparison.Ordinal));
    }

    private static byte[] Noise(int width, int height, int seed)
    {
        // A fixed seed gives the same bytes on every run, and different seeds give pictures that
        // differ.
        var random = new Random(seed);
        var image = new RgbaImage(width, height);
        random.NextBytes(image.Pixels);
        // Every fourth byte is alpha. Setting it to 255 makes the picture opaque and leaves three
        // noisy bytes for each pixel.
        for (var i = 3; i < image.Pixels.Length; i += 4) image.Pixels[i] = 255;
        return PngPicture.Encode(image);
    }
}
