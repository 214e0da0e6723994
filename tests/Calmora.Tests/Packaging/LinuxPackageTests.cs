using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Calmora.Platform;

namespace Calmora.Tests.Packaging;

/// <summary>The Linux archive, built once by tools/package.sh and unpacked into a fresh folder.</summary>
public sealed class LinuxPackageFixture : IDisposable
{
    public const string PLATFORM = "linux-x64";

    public LinuxPackageFixture()
    {
        if (PackagingTools.SkipReason(PLATFORM) is not null) return;
        Version = PackagingTools.Version();
        Dist = PackagingTools.NewFolder("dist");
        PackagingTools.Package(Dist, PLATFORM);
        Unpacked = PackagingTools.NewFolder("unpacked");
        var archive = Path.Combine(Dist, $"calmora-{Version}-{PLATFORM}.tar.gz");
        var untar = PackagingTools.Run("tar", ["-xzf", archive, "-C", Unpacked], Unpacked, TimeSpan.FromMinutes(1));
        if (untar.ExitCode != 0) throw new InvalidOperationException($"{archive} does not unpack: {untar}");
        Game = Path.Combine(Unpacked, $"calmora-{Version}-{PLATFORM}");
    }

    public string Version { get; } = "";

    /// <summary>Where tools/package.sh left the archive and the screenshot.</summary>
    public string Dist { get; } = "";

    public string Unpacked { get; } = "";

    /// <summary>The archive's one top folder, as a player unpacks it.</summary>
    public string Game { get; } = "";

    public void Dispose()
    {
        foreach (var folder in new[] { Dist, Unpacked })
        {
            if (folder.Length > 0 && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The unpacked Linux build as a player meets it: no .NET SDK on the PATH, a fresh home, a
/// working folder far from the source tree; its desktop files as the freedesktop validators
/// read them; and install.sh and uninstall.sh.
/// </summary>
[Collection("Serial")]
public sealed class LinuxPackageTests(LinuxPackageFixture package) : IClassFixture<LinuxPackageFixture>
{
    private const string APP_ID = "com.calmora.game";
    private static readonly TimeSpan runTimeout = TimeSpan.FromMinutes(2);
    private static readonly int[] hicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    [PackagingFact(LinuxPackageFixture.PLATFORM)]
    public void TheArchiveHoldsTheGameWithItsLibrariesAssetsAndLicences()
    {
        Assert.Equal([$"calmora-{package.Version}-linux-x64"], Directory.GetFileSystemEntries(package.Unpacked).Select(Path.GetFileName));
        foreach (var file in new[]
                 {
                     "calmora", "libSDL2-2.0.so.0", "libopenal.so", "libSkiaSharp.so", "libHarfBuzzSharp.so",
                     "assets/data/LevelManagerData.json", "assets/data/LanguageData.json", "assets/audio/BaseTrack.ogg",
                     "assets/fonts/NotoSans-Bold.ttf", "assets/fonts/NotoSansCJKsc-Bold.otf", "install.sh", "uninstall.sh", "README.txt",
                 })
        {
            Assert.True(File.Exists(Path.Combine(package.Game, file)), $"{file} is not in the archive");
        }
        foreach (var program in new[] { "calmora", "install.sh", "uninstall.sh" })
        {
            Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(Path.Combine(package.Game, program)).HasFlag(UnixFileMode.UserExecute), $"{program} cannot be run");
        }
        Assert.Contains($"Calmora {package.Version}", File.ReadAllText(Path.Combine(package.Game, "README.txt")));

        // Every licence the index names is there, with its text.
        var licences = Path.Combine(package.Game, "licences");
        var named = Regex.Matches(File.ReadAllText(Path.Combine(licences, "README.txt")), @"[\w.-]+\.txt").Select(m => m.Value).Distinct().ToList();
        Assert.Contains("OpenAL-Soft-LGPL-2.txt", named);
        Assert.Contains("dotnet-THIRD-PARTY-NOTICES.txt", named);
        foreach (var file in named.Where(f => f != "OFL.txt"))
        {
            var path = Path.Combine(licences, file);
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 200, $"licences/{file} is missing or empty");
        }

        // Calmora's own licence beside the others, as the source's LICENSE has it.
        Assert.Contains("Calmora-LICENSE.txt", named);
        Assert.Equal(File.ReadAllText(Path.Combine(Repository.Root(), "LICENSE")), File.ReadAllText(Path.Combine(licences, "Calmora-LICENSE.txt")));
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(licences, "Calmora-LICENSE.txt")), StringComparison.Ordinal);

        // No debug files for players: they are in the symbols archive beside.
        Assert.DoesNotContain(PackagingTools.Tree(package.Game), f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));
        var symbols = Path.Combine(package.Dist, $"calmora-{package.Version}-linux-x64-symbols.tar.gz");
        var listing = PackagingTools.Run("tar", ["-tzf", symbols], package.Dist, runTimeout);
        Assert.True(listing.ExitCode == 0, listing.ToString());
        Assert.Contains($"calmora-{package.Version}-linux-x64-symbols/Calmora.pdb", listing.Output.Split('\n'));
    }

    [PackagingFact(LinuxPackageFixture.PLATFORM)]
    public void TheDesktopEntryAndTheMetainfoPassTheFreedesktopValidators()
    {
        var entry = Path.Combine(package.Game, "share", "applications", APP_ID + ".desktop");
        var metainfo = Path.Combine(package.Game, "share", "metainfo", APP_ID + ".metainfo.xml");

        var desktop = PackagingTools.Run("desktop-file-validate", [entry], package.Game, runTimeout);
        var appstream = PackagingTools.Run("appstreamcli", ["validate", "--no-net", "--pedantic", metainfo], package.Game, runTimeout);

        Assert.True(desktop.ExitCode == 0 && desktop.Output.Trim().Length == 0, desktop.ToString());
        Assert.True(appstream.ExitCode == 0, appstream.ToString());
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(package.Version, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.DoesNotContain("@", File.ReadAllText(metainfo));
        Assert.Equal("calmora", component.Element("provides")!.Element("binary")!.Value);

        // The developer is the project itself, the licence its own, and no address is made up.
        Assert.Equal("Calmora", component.Element("developer_name")!.Value);
        Assert.Equal("MIT", component.Element("project_license")!.Value);
        Assert.DoesNotContain(".example", File.ReadAllText(metainfo), StringComparison.Ordinal);

        // The screenshot for the store pages is the game's own capture, at the metainfo's size for it.
        var screenshot = PngFile.Read(Path.Combine(package.Dist, $"calmora-{package.Version}-screenshot.png"));
        Assert.Equal((720, 1440), (screenshot.Width, screenshot.Height));
        Assert.True(DistinctColours(screenshot) > 8, "the screenshot is nearly blank");

        foreach (var size in hicolorSizes)
        {
            var icon = PngFile.Read(Path.Combine(package.Game, "share", "icons", "hicolor", $"{size}x{size}", "apps", APP_ID + ".png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
    }

    [PackagingFact(LinuxPackageFixture.PLATFORM)]
    public void TheUnpackedGamePlaysALevelByReplayAndKeepsTheProgress()
    {
        var home = PackagingTools.NewFolder("home");
        try
        {
            var replay = Path.Combine(home, "level0.jsonl");
            var solve = RunGame(home, ["levels", "solve", "0", "--replay", replay]);
            Assert.True(solve.ExitCode == 0, solve.ToString());
            var solvedIn = Regex.Match(solve.Output, @"--seconds (\d+)").Groups[1].Value;
            Assert.NotEqual("", solvedIn);
            // The replay is timed from the level's build; a new player's launch builds level 0
            // once the splash has gone, 1.5 s in, so the replay is moved that much later.
            ShiftReplay(replay, NEW_PLAYER_LEVEL_AT);
            var seconds = (int.Parse(solvedIn, System.Globalization.CultureInfo.InvariantCulture) + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);

            // A new player starts on level 0; the replay solves it and the progress is written.
            var data = Path.Combine(home, "data");
            var played = RunGame(home, ["--headless", "--replay", replay, "--seconds", seconds, "--dump", "--data-dir", data]);
            Assert.True(played.ExitCode == 0, played.ToString());
            var dump = JsonDocument.Parse(played.Output.Trim().Split('\n')[^1]).RootElement;
            Assert.True(dump.GetProperty("complete").GetBoolean(), played.Output);
            Assert.Equal(1, dump.GetProperty("storedLevel").GetInt32());
            Assert.Equal(1, StoredLevel(Path.Combine(data, "preferences.json")));

            // Without --data-dir the progress goes to the per-user folder, and the next start reads it.
            var again = RunGame(home, ["--headless", "--replay", replay, "--seconds", seconds, "--dump"]);
            Assert.True(again.ExitCode == 0, again.ToString());
            var perUser = Path.Combine(home, ".local", "share", "Calmora", "preferences.json");
            Assert.Equal(1, StoredLevel(perUser));
            var next = RunGame(home, ["--headless", "--seconds", "3", "--dump"]);
            Assert.True(next.ExitCode == 0, next.ToString());
            Assert.Equal(1, JsonDocument.Parse(next.Output.Trim().Split('\n')[^1]).RootElement.GetProperty("level").GetInt32());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    // When a new player's first level is built: the splash's 1.5 s and a frame to spare.
    private const double NEW_PLAYER_LEVEL_AT = 1.6;

    private static void ShiftReplay(string path, double seconds)
    {
        var lines = File.ReadAllLines(path).Where(l => l.Trim().Length > 0).Select(line =>
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(line)!.AsObject();
            node["t"] = Math.Round(node["t"]!.GetValue<double>() + seconds, 4);
            return node.ToJsonString();
        });
        File.WriteAllLines(path, lines.ToArray());
    }

    [PackagingFact(LinuxPackageFixture.PLATFORM)]
    public void TheUnpackedGameOpensItsWindowUnderXvfbRun()
    {
        var home = PackagingTools.NewFolder("home");
        try
        {
            var capture = Path.Combine(home, "capture.png");
            string[] args = ["-a", "-s", "-screen 0 1280x1200x24", "env", .. PlayerEnvironmentArgs(home), Path.Combine(package.Game, "calmora"), "--frames", "30", "--capture", capture];

            var run = PackagingTools.Run("xvfb-run", args, home, runTimeout);

            Assert.True(run.ExitCode == 0, run.ToString());
            var picture = PngFile.Read(capture);
            Assert.Equal((540, 1080), (picture.Width, picture.Height));
            Assert.True(DistinctColours(picture) > 8, "the window showed nearly nothing");
            // The window's session keeps the player's settings in the per-user folder when it closes.
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Calmora", "preferences.json")));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Where install.sh is pointed: the default (~/.local), or a prefix of its own, with a space in it.</summary>
    [PackagingTheory(LinuxPackageFixture.PLATFORM)]
    [InlineData(null)]
    [InlineData("my games")]
    public void InstallPutsTheGameInTheMenuAndUninstallTakesExactlyThatAway(string? prefixInHome)
    {
        var home = PackagingTools.NewFolder("home");
        try
        {
            // Things of the player's own, which neither script may touch.
            var applications = Path.Combine(home, ".local", "share", "applications");
            Directory.CreateDirectory(applications);
            File.WriteAllText(Path.Combine(applications, "editor.desktop"), "[Desktop Entry]\n");
            var before = PackagingTools.Tree(home);
            var prefix = prefixInHome is null ? Path.Combine(home, ".local") : Path.Combine(home, prefixInHome);
            string[] prefixArgs = prefixInHome is null ? [] : [prefix];

            var install = RunScript(home, Path.Combine(package.Game, "install.sh"), prefixArgs);

            Assert.True(install.ExitCode == 0, install.ToString());
            var entry = Path.Combine(prefix, "share", "applications", APP_ID + ".desktop");
            var validate = PackagingTools.Run("desktop-file-validate", [entry], home, runTimeout);
            Assert.True(validate.ExitCode == 0 && validate.Output.Trim().Length == 0, validate.ToString());
            var exec = Regex.Match(File.ReadAllText(entry), "^Exec=\"(.*)\"$", RegexOptions.Multiline).Groups[1].Value;
            Assert.Equal(Path.Combine(prefix, "lib", "calmora", "calmora"), exec);
            foreach (var size in hicolorSizes)
            {
                Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", APP_ID + ".png")), $"no {size} px icon");
            }
            Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", APP_ID + ".metainfo.xml")));

            // The menu's command and the one on the PATH both start the installed game, which keeps its progress.
            var viaMenu = RunGame(home, ["--headless", "--seconds", "1", "--dump"], exec);
            Assert.True(viaMenu.ExitCode == 0, viaMenu.ToString());
            var viaPath = RunGame(home, ["--help"], Path.Combine(prefix, "bin", "calmora"));
            Assert.True(viaPath.ExitCode == 0 && viaPath.Output.Contains("calmora [options]"), viaPath.ToString());
            var progress = Path.Combine(home, ".local", "share", "Calmora", "preferences.json");
            Assert.True(File.Exists(progress));

            // Installing again replaces the install; uninstalling leaves the home as it was, but for the progress.
            var reinstall = RunScript(home, Path.Combine(package.Game, "install.sh"), prefixArgs);
            Assert.True(reinstall.ExitCode == 0, reinstall.ToString());
            var uninstall = RunScript(home, Path.Combine(prefix, "lib", "calmora", "uninstall.sh"), []);
            Assert.True(uninstall.ExitCode == 0, uninstall.ToString());
            Assert.Equal("", uninstall.Errors);
            Assert.True(File.Exists(progress), "uninstall removed the player's progress");
            var progressFolders = new[] { Path.Combine(".local", "share", "Calmora"), Path.Combine(".local", "share", "Calmora", "preferences.json") };
            Assert.Equal(before, PackagingTools.Tree(home).Except(progressFolders).ToList());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// A file in the way that install.sh did not put there; a prefix a desktop entry cannot name;
    /// a prefix whose folder is missing (the folders made above it could not be taken back).
    /// </summary>
    [PackagingTheory(LinuxPackageFixture.PLATFORM)]
    [InlineData("bin/calmora", "prefix", "were not put there by install.sh")]
    [InlineData("share/applications/com.calmora.game.desktop", "prefix", "were not put there by install.sh")]
    [InlineData("lib/calmora/notes.txt", "prefix", "was not made by install.sh")]
    [InlineData(null, "price$HOME", "a desktop entry cannot name")]
    [InlineData(null, "no/such/folder", "does not exist")]
    public void InstallRefusesWhatItCannotDoSafelyAndChangesNothing(string? foreignFile, string prefixName, string message)
    {
        var home = PackagingTools.NewFolder("home");
        try
        {
            var prefix = Path.Combine(home, prefixName);
            if (foreignFile is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(prefix, foreignFile))!);
                File.WriteAllText(Path.Combine(prefix, foreignFile), "the player's own\n");
            }
            var before = PackagingTools.Tree(home);

            var install = RunScript(home, Path.Combine(package.Game, "install.sh"), [prefix]);

            Assert.Equal(2, install.ExitCode);
            Assert.Contains(message, install.Errors);
            Assert.Equal(before, PackagingTools.Tree(home));
            if (foreignFile is not null) Assert.Equal("the player's own\n", File.ReadAllText(Path.Combine(prefix, foreignFile)));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Runs the unpacked game (or <paramref name="program"/>) as a player would: a fresh home, no SDK on the PATH, started from the home.</summary>
    private RunResult RunGame(string home, IEnumerable<string> args, string? program = null)
    {
        var environment = PlayerEnvironment(home);
        return PackagingTools.Run(program ?? Path.Combine(package.Game, "calmora"), args, home, runTimeout, environment, clean: true);
    }

    /// <summary>Runs a shell script of the package with the system's tools on the PATH, in the same fresh home.</summary>
    private static RunResult RunScript(string home, string script, IEnumerable<string> args)
    {
        var environment = PlayerEnvironment(home);
        environment["PATH"] = "/usr/bin:/bin";
        return PackagingTools.Run("/bin/sh", [script, .. args], home, runTimeout, environment, clean: true);
    }

    /// <summary>A home of its own, no .NET SDK to fall back on, no sound device.</summary>
    private static Dictionary<string, string?> PlayerEnvironment(string home) => new()
    {
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = null,
        ["PATH"] = "/usr/local/bin/none:/usr/bin/none",
        ["DOTNET_ROOT"] = "/nonexistent",
        ["DOTNET_HOST_PATH"] = null,
        ["ALSOFT_DRIVERS"] = "null",
        ["SDL_AUDIODRIVER"] = "dummy",
    };

    /// <summary>The same, as env(1) arguments, for a program started by xvfb-run.</summary>
    private static IEnumerable<string> PlayerEnvironmentArgs(string home) =>
        ["-u", "XDG_DATA_HOME", "-u", "DOTNET_HOST_PATH", .. PlayerEnvironment(home).Where(e => e.Value is not null).Select(e => $"{e.Key}={e.Value}")];

    private static int StoredLevel(string preferences)
    {
        Assert.True(File.Exists(preferences), $"{preferences} was not written");
        return JsonDocument.Parse(File.ReadAllText(preferences)).RootElement.GetProperty("int").GetProperty("level").GetInt32();
    }

    private static int DistinctColours(RgbaImage picture)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Pixels.Length && colours.Count <= 64; i += 4 * 97)
        {
            colours.Add(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]);
        }
        return colours.Count;
    }
}
