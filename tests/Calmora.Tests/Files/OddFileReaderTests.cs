/*
 * Puts odd things where four readers expect a file and checks that each falls back as if nothing
 * were there, with a single warning; a last test makes sure that ordinary files are still read.
 * OddFiles makes the odd entry and runs the reader under a time limit, so one that blocks fails
 * the test instead of hanging it. The log sink is shared by the whole process: the constructor
 * points it at this test's list and Dispose takes it away again, so the class runs in the Serial
 * collection.
 */
using Calmora.CrossPromo;
using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Files;

/// <summary>
/// Every reader of a file in the game's own folders or the player's, over every kind of odd
/// file at its name: none blocks, none runs out of memory, each treats the file as missing and
/// says so once.
/// </summary>
[Collection("Serial")]
public sealed class OddFileReaderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> warnings = [];

    public OddFileReaderTests()
    {
        Log.Sink = (level, message) =>
        {
            // Other tests may log meanwhile, so only warnings that name this test's own folder are
            // kept.
            if (level != LogLevel.Warning || !message.Contains(folder.Path, StringComparison.Ordinal)) return;
            // A message may come from another thread than the test's, and a List does not allow
            // adding from several at once.
            lock (warnings) warnings.Add(message);
        };
    }

    public void Dispose()
    {
        Log.Sink = null!;
        folder.Dispose();
    }

    private static readonly string[] readers = ["settings.json", "promotion picture", "start-up profile", "user-dirs.dirs"];

    /// <summary>
    /// Pairs each reader with each kind, so every pair is a test of its own with a fresh folder and
    /// an empty list of warnings.
    /// </summary>
    public static TheoryData<string, string> ReadersAndOddFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in readers)
        {
            foreach (var kind in OddFiles.Kinds) data.Add(reader, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ReadersAndOddFiles))]
    public void AnOddFileCountsAsMissingWithOneWarning(string reader, string kind)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        switch (reader)
        {
            case "settings.json":
            {
                var shipped = new DataAssets(DataAssets.FindRoot());
                OddFiles.Make(kind, folder.File(GameSettings.FILE_NAME));
                var settings = OddFiles.Within10Seconds(() =>
                {
                    // Loaded twice on purpose: the second load must neither fail nor add a warning
                    // to the first one's.
                    GameSettings.Load(shipped, folder.Path);
                    return GameSettings.Load(shipped, folder.Path);
                });
                // Loading without a player's folder gives the settings to expect when the player's
                // file counts as missing.
                Assert.Equal(GameSettings.Load(shipped, null), settings);
                break;
            }
            case "promotion picture":
            {
                // All three names given to RemoteImages below are "stem", so both picture types
                // asked for meet this one file.
                OddFiles.Make(kind, folder.File("stem.png"));
                var promotion = new RemoteImages("stem", "stem", "stem", "app", "https://promo.example/app", 1, folder.Path);
                // A banner asks again every 2 s; the file is named once.
                var textures = OddFiles.Within10Seconds(() => new[] { promotion.GetTexture(RemoteImage.ImageType.Large), promotion.GetTexture(RemoteImage.ImageType.Icon) });
                Assert.All(textures, Assert.Null);
                break;
            }
            case "start-up profile":
            {
                var profile = folder.File(StartupProfile.FileName("test"));
                OddFiles.Make(kind, profile);
                // The runtime reads the profile and writes it back in place: whatever is no profile goes first.
                Assert.True(OddFiles.Within10Seconds(() => StartupProfile.Prepare(folder.Path, "test")));
                // Prepare must also have cleared the name, not just reported success.
                Assert.Equal(FileKind.Missing, RegularFile.KindOf(profile, followLinks: false));
                break;
            }
            case "user-dirs.dirs":
            {
                var home = folder.File("home");
                Directory.CreateDirectory(Path.Combine(home, "Pictures"));
                OddFiles.Make(kind, Path.Combine(home, ".config", PicturesFolder.USER_DIRS_FILE));
                var found = OddFiles.Within10Seconds(() =>
                {
                    // The lookup answers null to whatever is asked, so the machine's own
                    // environment cannot decide the result, and the odd file leaves only the
                    // Pictures folder under home.
                    PicturesFolder.Find(_ => null, home);
                    return PicturesFolder.Find(_ => null, home);
                });
                Assert.Equal(Path.Combine(home, "Pictures"), found);
                break;
            }
        }
        // Holds for each reader: no warning fails as surely as a second one.
        Assert.Single(warnings);
    }

    [Fact]
    public void ARegularFileOfEachReaderIsStillRead()
    {
        var home = folder.File("home");
        Directory.CreateDirectory(Path.Combine(home, "Pictures", "Own"));
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        // Names a folder other than the plain Pictures one, so falling back to the default cannot
        // pass for reading the file. $HOME has to become the home given to Find.
        File.WriteAllText(Path.Combine(home, ".config", PicturesFolder.USER_DIRS_FILE), "XDG_PICTURES_DIR=\"$HOME/Pictures/Own\"\n");
        Assert.Equal(Path.Combine(home, "Pictures", "Own"), PicturesFolder.Find(_ => null, home));

        // The text starts with a byte order mark, which the reader has to accept before the JSON.
        File.WriteAllText(folder.File(GameSettings.FILE_NAME), "\uFEFF{\"sharingLink\": \"https://own.example/\"}");
        Assert.Equal("https://own.example/", GameSettings.Load(new DataAssets(DataAssets.FindRoot()), folder.Path).SharingLink);

        var picture = new RgbaImage(3, 2);
        // One pixel is set, with three different channel values, so finding 20 as its green shows
        // that both the place and the channel order survived.
        picture.SetPixel(1, 1, 10, 20, 30);
        File.WriteAllBytes(folder.File("stem.png"), PngPicture.Encode(picture));
        var texture = new RemoteImages("stem", "", "", "app", "https://promo.example/app", 1, folder.Path).GetTexture(RemoteImage.ImageType.Large);
        Assert.Equal((byte)20, texture!.GetPixel(1, 1).g);

        var profile = folder.File(StartupProfile.FileName("test"));
        File.WriteAllText(profile, "profile");
        Assert.True(StartupProfile.Prepare(folder.Path, "test"));
        // Prepare returns true for odd files as well, so the unchanged text is what shows that a
        // regular profile is kept.
        Assert.Equal("profile", File.ReadAllText(profile));
        Assert.Empty(warnings);
    }
}
