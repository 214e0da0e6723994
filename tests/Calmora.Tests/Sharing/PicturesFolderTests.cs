using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Sharing;

/// <summary>Finding the player's pictures folder from the XDG user folders file, read as data and never expanded by a shell.</summary>
public sealed class PicturesFolderTests
{
    private const string HOME = "/home/ana";

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"", "/home/ana/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ana/Bilder")]
    [InlineData("  XDG_PICTURES_DIR=\"/srv/photos\"  ", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My \\\"best\\\" \\$pics\"", "/home/ana/My \"best\" $pics")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures/../Fotos\"", "/home/ana/Fotos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Images\"\nXDG_PICTURES_DIR=\"$HOME/Later\"", "/home/ana/Later")]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Commented\"\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "/home/ana")]
    // Not the file's own form: left unread, never expanded.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/$(touch /tmp/owned)\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/`id`\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$USER_PICS/x\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOMEPAGE/x\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"~/Pictures\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"Pictures\"", null)]
    [InlineData("XDG_PICTURES_DIR=$HOME/Pictures", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pic\"tures\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\\\"", null)]
    // A later line that cannot be read overrides an earlier one: the file does not name a folder it is sure of.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Images\"\nXDG_PICTURES_DIR=\"$(evil)\"", null)]
    [InlineData("XDG_PICTURES_DIRS=\"$HOME/Other\"", null)]
    public void TheUserDirsLineIsReadInTheFilesOwnFormOnly(string text, string? folder) =>
        Assert.Equal(folder, PicturesFolder.ReadUserDir(text, PicturesFolder.PICTURES_KEY, HOME));

    [Fact]
    public void TheFoldersFileIsFoundInTheConfigurationFolderAndAMissingFolderCountsAsNone()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var home = temp.File("home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        var environment = new Dictionary<string, string?>();
        string? Find() => PicturesFolder.Find(name => environment.GetValueOrDefault(name), home);

        // No file and no ~/Pictures: none.
        Assert.Null(Find());
        // No file: ~/Pictures once it exists.
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        Assert.Equal(Path.Combine(home, "Pictures"), Find());
        // The file's folder, once it exists; until then none (the game does not make the user's folders).
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Null(Find());
        Directory.CreateDirectory(Path.Combine(home, "Bilder"));
        Assert.Equal(Path.Combine(home, "Bilder"), Find());
        // XDG_CONFIG_HOME moves the file.
        var elsewhere = temp.File("config");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateDirectory(Path.Combine(home, "Fotos"));
        File.WriteAllText(Path.Combine(elsewhere, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        environment["XDG_CONFIG_HOME"] = elsewhere;
        Assert.Equal(Path.Combine(home, "Fotos"), Find());
        // A relative XDG_CONFIG_HOME is ignored, as the XDG rules say.
        environment["XDG_CONFIG_HOME"] = "config";
        Assert.Equal(Path.Combine(home, "Bilder"), Find());
        // A pictures folder set to the home folder is switched off: none, not ~/Pictures.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        Assert.Null(Find());
        // A line that is not in the file's form falls back to ~/Pictures.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$(rm -rf ~)\"\n");
        Assert.Equal(Path.Combine(home, "Pictures"), Find());
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsNotRead()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        var home = temp.File("home");
        Directory.CreateDirectory(Path.Combine(home, ".config", "user-dirs.dirs"));
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        Assert.Equal(Path.Combine(home, "Pictures"), PicturesFolder.Find(_ => null, home));
    }
}
