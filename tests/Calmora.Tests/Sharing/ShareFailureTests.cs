using Calmora.Sharing;

namespace Calmora.Tests.Sharing;

/// <summary>A theory that is skipped for the superuser, whom no read-only mark stops.</summary>
public sealed class NotAsSuperuserTheoryAttribute : TheoryAttribute
{
    public NotAsSuperuserTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "the folders are made read-only by their Unix modes";
        else if (Environment.IsPrivilegedProcess) Skip = "read-only folders do not stop the superuser";
    }
}

/// <summary>
/// Shares that cannot be written or copied: nothing is shared, the counter stays, the note says
/// what failed, the game plays on, and once the cause is gone the next press shares number 0.
/// Each failure is logged too, so these run apart from the tests that listen to the log.
/// </summary>
[Collection("Serial")]
public sealed class ShareFailureTests
{
    public enum Obstacle
    {
        /// <summary>A file where the pictures' folder in the data folder should be.</summary>
        MediaFolderIsAFile,

        /// <summary>A folder where the picture should be written.</summary>
        PictureNameIsAFolder,

        /// <summary>A file where the game's folder in the pictures folder should be.</summary>
        PicturesSubfolderIsAFile,

        /// <summary>The data folder is read-only (no pictures' folder in it yet).</summary>
        ReadOnlyDataFolder,

        /// <summary>The pictures' folder in the data folder is read-only.</summary>
        ReadOnlyMediaFolder,

        /// <summary>The pictures' folder is read-only and holds the picture of the number about to be used.</summary>
        ReadOnlyMediaFolderWithOldPicture,

        /// <summary>The game's folder in the pictures folder is read-only.</summary>
        ReadOnlyPicturesFolder,
    }

    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
    private const UnixFileMode Writable = ReadOnly | UnixFileMode.UserWrite;

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>Puts the obstacle in place; returns what the note must say, and how to take the obstacle away.</summary>
    private static (string says, Action remove) Place(ShareScene s, Obstacle obstacle)
    {
        switch (obstacle)
        {
            case Obstacle.MediaFolderIsAFile:
                File.WriteAllText(s.MediaFolder, "");
                return ($"the folder {s.MediaFolder} could not be made", () => File.Delete(s.MediaFolder));
            case Obstacle.PictureNameIsAFolder:
                Directory.CreateDirectory(s.PathOf(0));
                return ($"the picture could not be written to {s.PathOf(0)}", () => Directory.Delete(s.PathOf(0)));
            case Obstacle.PicturesSubfolderIsAFile:
                File.WriteAllText(s.PicturesGameFolder, "");
                return ($"the folder {s.PicturesGameFolder} could not be made", () => File.Delete(s.PicturesGameFolder));
            case Obstacle.ReadOnlyDataFolder:
                SetMode(s.DataFolder, ReadOnly);
                return ($"the folder {s.MediaFolder} could not be made (not allowed: the folder or file is read-only)", () => SetMode(s.DataFolder, Writable));
            case Obstacle.ReadOnlyMediaFolder:
                Directory.CreateDirectory(s.MediaFolder);
                SetMode(s.MediaFolder, ReadOnly);
                return ($"the picture could not be written to {s.PathOf(0)} (not allowed: the folder or file is read-only)", () => SetMode(s.MediaFolder, Writable));
            case Obstacle.ReadOnlyMediaFolderWithOldPicture:
                Directory.CreateDirectory(s.MediaFolder);
                File.WriteAllText(s.PathOf(0), "old");
                SetMode(s.MediaFolder, ReadOnly);
                return ($"the old picture {s.PathOf(0)} could not be deleted (not allowed: the folder or file is read-only)", () => SetMode(s.MediaFolder, Writable));
            case Obstacle.ReadOnlyPicturesFolder:
                Directory.CreateDirectory(s.PicturesGameFolder);
                SetMode(s.PicturesGameFolder, ReadOnly);
                return ($"the picture could not be copied to {s.PicturesGameFolder} (not allowed: the folder or file is read-only)", () => SetMode(s.PicturesGameFolder, Writable));
            default:
                throw new ArgumentOutOfRangeException(nameof(obstacle));
        }
    }

    public static TheoryData<Obstacle, ShareKind> AnyUser() => Cases(Obstacle.MediaFolderIsAFile, Obstacle.PictureNameIsAFolder, Obstacle.PicturesSubfolderIsAFile);

    public static TheoryData<Obstacle, ShareKind> ReadOnlyFolders() => Cases(Obstacle.ReadOnlyDataFolder, Obstacle.ReadOnlyMediaFolder, Obstacle.ReadOnlyMediaFolderWithOldPicture, Obstacle.ReadOnlyPicturesFolder);

    private static TheoryData<Obstacle, ShareKind> Cases(params Obstacle[] obstacles)
    {
        var data = new TheoryData<Obstacle, ShareKind>();
        foreach (var obstacle in obstacles)
        {
            foreach (var kind in new[] { ShareKind.Puzzle, ShareKind.Card }) data.Add(obstacle, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AnyUser))]
    public void AnObstacleSharesNothingLeavesTheCounterAndSaysWhatFailed(Obstacle obstacle, ShareKind kind) => Check(obstacle, kind);

    [NotAsSuperuserTheory]
    [MemberData(nameof(ReadOnlyFolders))]
    public void AReadOnlyFolderSharesNothingLeavesTheCounterAndSaysSo(Obstacle obstacle, ShareKind kind) => Check(obstacle, kind);

    private static void Check(Obstacle obstacle, ShareKind kind)
    {
        using var s = new ShareScene();
        var (says, remove) = Place(s, obstacle);
        try
        {
            Press(s, kind);
            var failed = s.Settle();
            Assert.False(failed.Succeeded);
            Assert.Equal(kind, failed.Kind);
            Assert.Null(s.StoredCounter);
            Assert.Equal(0, s.Share.Counter);
            Assert.Empty(s.Clipboard.Texts);
            Assert.StartsWith("Nothing was shared: ", s.Toast.Message, StringComparison.Ordinal);
            Assert.Contains(says, s.Toast.Message, StringComparison.Ordinal);
            // One sentence: the system's own message brings no full stop of its own into it.
            Assert.DoesNotContain(".)", s.Toast.Message, StringComparison.Ordinal);
            Assert.EndsWith(".", s.Toast.Message, StringComparison.Ordinal);
            Assert.False(s.Toast.Message.EndsWith("..", StringComparison.Ordinal), s.Toast.Message);
            Assert.False(File.Exists(s.PathOf(0) + ".part"));
            // The game plays on, and a failed card is ready for the next press.
            s.Host.Steps(30);
            Assert.False(s.Card.SceneObject.ActiveSelf);
            Assert.False(s.Card.card.SceneObject.ActiveSelf);
        }
        finally
        {
            remove();
        }

        Press(s, kind);
        var shared = s.Settle();
        Assert.True(shared.Succeeded, shared.Message);
        Assert.Equal(0, shared.Index);
        Assert.Equal(1, s.StoredCounter);
        Assert.Single(s.Clipboard.Texts);
    }

    private static void Press(ShareScene s, ShareKind kind)
    {
        if (kind == ShareKind.Puzzle) s.PressPuzzleShare();
        else s.PressCardShare();
    }

    public static TheoryData<ShareKind, string> CaptureFaults() => new()
    {
        { ShareKind.Puzzle, "none" },
        { ShareKind.Card, "none" },
        { ShareKind.Puzzle, "throws" },
        { ShareKind.Card, "throws" },
    };

    [Theory]
    [MemberData(nameof(CaptureFaults))]
    public void AScreenThatCannotBeCapturedSharesNothingAndTheNextPressWorks(ShareKind kind, string fault)
    {
        using var s = new ShareScene();
        if (fault == "none") s.Host.Scene.ScreenCapture = null;
        else s.Capture.Failure = new InvalidOperationException("the device was lost");
        Press(s, kind);
        var failed = Assert.Single(s.Outcomes);
        Assert.False(failed.Succeeded);
        Assert.Contains(fault == "none" ? "this screen cannot be captured" : "the screen could not be captured (the device was lost)", s.Toast.Message, StringComparison.Ordinal);
        Assert.Null(s.StoredCounter);
        Assert.False(s.Card.SceneObject.ActiveSelf);
        Assert.False(s.Card.card.SceneObject.ActiveSelf);

        s.Host.Scene.ScreenCapture = s.Capture;
        s.Capture.Failure = null;
        Press(s, kind);
        Assert.True(s.Settle().Succeeded);
        Assert.Equal(1, s.StoredCounter);
    }

    [Theory]
    [InlineData(ShareKind.Puzzle, 5)]
    [InlineData(ShareKind.Card, 5)]
    [InlineData(ShareKind.Puzzle, -1)]
    public void ALanguageOutsideTheTableStopsTheShare(ShareKind kind, int languageId)
    {
        using var s = new ShareScene();
        s.Progress = s.Progress with { LanguageId = languageId };
        Press(s, kind);
        var failed = Assert.Single(s.Outcomes);
        Assert.False(failed.Succeeded);
        Assert.Contains($"the language table has no language {languageId}", s.Toast.Message, StringComparison.Ordinal);
        Assert.Empty(s.Capture.Calls);
        Assert.Null(s.StoredCounter);
        Assert.False(s.Card.SceneObject.ActiveSelf);
    }
}
