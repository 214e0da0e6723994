/*
 * Drives shares through a ShareScene and checks the recorded capture calls, the reported outcomes,
 * the files on disk, the stored counter, the clipboard texts and the toast. A test presses a
 * button or calls a share method, lets frames run, and settles before it reads an outcome, because
 * capturing waits for a drawn frame and writing finishes later. Tests about timing step the host
 * themselves instead. Puzzle shares, card shares and screenshots draw their numbers from one
 * counter, so the order of shares within a test decides the file names.
 */
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Sharing;

namespace Calmora.Tests.Sharing;

/// <summary>
/// The shares on the headless clock with a capture that returns a known picture: when the
/// capture runs, which number and file each share gets, what is written and handed over, and
/// what the counter does.
/// </summary>
public sealed class CameraShareTests
{
    /// <summary>
    /// Chooses the button a theory presses; the kind reported in an outcome is the separate
    /// ShareKind.
    /// </summary>
    public enum Kind
    {
        Puzzle,
        Card,
    }

    private static void Press(ShareScene s, Kind kind)
    {
        if (kind == Kind.Puzzle) s.PressPuzzleShare();
        else s.PressCardShare();
    }

    /// <summary>
    /// The key is declared in two places; if they drifted apart, the game and the share code would
    /// count under different preferences.
    /// </summary>
    [Fact]
    public void TheCounterKeyIsTheGamesOwn() => Assert.Equal(GlobalData.SHARE_INDEX, ShareFiles.SHARE_INDEX);

    [Theory]
    [InlineData(Kind.Puzzle)]
    [InlineData(Kind.Card)]
    public void WithNoCounterTheFirstShareWritesPictureZeroAndStoresOneAndTheNextWritesOne(Kind kind)
    {
        using var s = new ShareScene();
        // A missing counter, not a stored zero, is the starting state here.
        Assert.Null(s.StoredCounter);

        Press(s, kind);
        var first = s.Settle();
        Assert.True(first.Succeeded, first.Message);
        Assert.Equal(0, first.Index);
        Assert.Equal(Path.Combine(s.DataFolder, "Tolvane-Media", "Tolvane-Share0.png"), first.DataPath);
        Assert.True(File.Exists(first.DataPath));
        // The stored value is the next number to use, so it is one ahead of the picture just
        // written.
        Assert.Equal(1, s.StoredCounter);
        // Stored on disk at once, not only in memory.
        Assert.Equal(1, new PreferenceStore(s.DataFolder).GetInt("ShareIndex"));

        Press(s, kind);
        var second = s.Settle();
        Assert.Equal(Path.Combine(s.DataFolder, "Tolvane-Media", "Tolvane-Share1.png"), second.DataPath);
        Assert.Equal(2, s.StoredCounter);
        // Sorted because GetFiles promises no order. Comparing the full listing also shows that no
        // temporary file stays in the folder.
        Assert.Equal(["Tolvane-Share0.png", "Tolvane-Share1.png"], Directory.GetFiles(s.MediaFolder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TheCaptureRunsInThePressFrameAfterItWasDrawnAndNeverBefore()
    {
        using var s = new ShareScene();
        // The call merely asks for a share; the capture list stays empty until the frame is
        // stepped.
        s.Cam.ShareGameEnd();
        Assert.Empty(s.Capture.Calls);
        s.Host.Step();
        var call = Assert.Single(s.Capture.Calls);
        Assert.Equal(call.Frame, call.DrawnFrame);
        // The solved board as the game camera shows it, the UI left out, the whole screen.
        Assert.Equal((1080, 2340, false), (call.Width, call.Height, call.IncludeUi));
        Assert.Same(s.Cam.cam, call.Camera);
    }

    [Fact]
    public void AShareBetweenFramesIsCapturedAtTheEndOfTheNextFrame()
    {
        using var s = new ShareScene();
        // Read before the request, so the expected capture frame is this count plus one.
        var frame = s.Host.Scene.Clock.FrameCount;
        s.Share.SaveScreenshot();
        s.Host.Step();
        var call = Assert.Single(s.Capture.Calls);
        Assert.Equal(frame + 1, call.Frame);
        Assert.Equal(call.Frame, call.DrawnFrame);
    }

    [Fact]
    public void TwoSharesOfOneFrameEndGetConsecutiveNumbers()
    {
        using var s = new ShareScene();
        // Both shares are requested before a single step, so they meet at the same frame end.
        // Starting from 5 they take 5 and 6, and 7 is left stored for the next.
        s.Preferences.SetInt("ShareIndex", 5);
        s.Cam.ShareGameEnd();
        s.Card.SceneObject.SetActive(true);
        s.Host.Step();
        Assert.Equal(2, s.Capture.Calls.Count);
        // Outcomes are read after the writing has finished and one further frame has run.
        s.Share.WaitForWriting(TimeSpan.FromSeconds(30));
        s.Host.Step();
        Assert.Equal([5, 6], s.Outcomes.Select(o => o.Index));
        Assert.Equal([ShareKind.Puzzle, ShareKind.Card], s.Outcomes.Select(o => o.Kind));
        Assert.Equal(7, s.StoredCounter);
    }

    [Fact]
    public void APictureIsTheRgbPngOfTheWholeScreenForTheBoard()
    {
        using var s = new ShareScene(1080, 2340);
        s.PressPuzzleShare();
        var outcome = s.Settle();
        var bytes = File.ReadAllBytes(outcome.DataPath!);
        // IHDR: colour type 2 (RGB, three 8-bit channels).
        Assert.Equal((8, 2), (bytes[24], bytes[25]));
        var picture = PngFile.Decode(bytes);
        Assert.Equal((1080, 2340), (picture.Width, picture.Height));
        // Matching pixels, not just the size, rules out a flipped or shifted picture.
        Assert.Equal(FakeCapture.Known(1080, 2340).Pixels, picture.Pixels);
    }

    [Theory]
    // A portrait screen: the full width, centred vertically (630 rows above and below).
    [InlineData(1080, 2340, 0, 630, 1080)]
    // An odd difference: 630 rows are left below the square as the device counts, 631 above.
    [InlineData(1080, 2341, 0, 631, 1080)]
    [InlineData(540, 1080, 0, 270, 540)]
    [InlineData(1000, 1000, 0, 0, 1000)]
    // A screen wider than tall: the full height, centred horizontally.
    [InlineData(2340, 1080, 630, 0, 1080)]
    [InlineData(1600, 901, 349, 0, 901)]
    public void TheCardIsTheCentredSquareOfTheShorterSide(int width, int height, int x, int y, int side)
    {
        // An odd difference rounds down across and up from the top: 1600 - 901 = 699 gives x =
        // 349, while 2341 - 1080 = 1261 gives y = 631.
        Assert.Equal((x, y, side), ShareFiles.CardSquare(width, height));
        using var s = new ShareScene(width, height);
        s.PressCardShare();
        // The press helper has already run the frame that captures, so the call is there before
        // settling.
        var call = Assert.Single(s.Capture.Calls);
        Assert.Equal((width, height, true), (call.Width, call.Height, call.IncludeUi));
        var picture = PngFile.Read(s.Settle().DataPath!);
        Assert.Equal((side, side), (picture.Width, picture.Height));
        // The known picture lets a pixel be traced back to its screen position. For 1600 by 901
        // the corners must come from (349, 0) and (1249, 900), which proves a crop without
        // scaling.
        Assert.Equal((x, y), FakeCapture.SourceOf(picture.GetPixel(0, 0)));
        Assert.Equal((x + side - 1, y + side - 1), FakeCapture.SourceOf(picture.GetPixel(side - 1, side - 1)));
    }

    [Fact]
    public void TheCardSharedTwiceGivesTwoPicturesOfTheSameSize()
    {
        using var s = new ShareScene(1080, 2340);
        s.PressCardShare();
        var first = PngFile.Read(s.Settle().DataPath!);
        s.Host.Steps(10);
        s.PressCardShare();
        var second = PngFile.Read(s.Settle().DataPath!);
        Assert.Equal((1080, 1080), (first.Width, first.Height));
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
    }

    [Fact]
    public void TheSolvedBoardIsSharedWithTheLevelMessageAndTheCardWithTheGeneralOne()
    {
        using var s = new ShareScene();
        s.PressPuzzleShare();
        var puzzle = s.Settle();
        s.PressCardShare();
        var card = s.Settle();
        // Texts are listed in the order of the shares; the level number belongs to the puzzle
        // message alone.
        Assert.Equal(
            ["I solved level 7 in Calmora! Slide the blocks and connect the colours. Can you beat me? https://calmora.example/get",
             "Slide the blocks and connect the colours. Can you beat me? https://calmora.example/get"],
            s.Clipboard.Texts);
        Assert.True(puzzle.TextCopied && card.TextCopied);
        Assert.Contains("The share text is on the clipboard", s.Toast.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePictureIsCopiedIntoThePicturesFolderAndAPictureOfThePlayersThereIsKept()
    {
        using var s = new ShareScene();
        // The player's file takes the very name the first share would use, so the copy must move
        // on to the suffix -2.
        Directory.CreateDirectory(s.PicturesGameFolder);
        var players = Path.Combine(s.PicturesGameFolder, "Tolvane-Share0.png");
        File.WriteAllText(players, "the player's own");

        s.PressPuzzleShare();
        var outcome = s.Settle();
        Assert.Equal(Path.Combine(s.PicturesGameFolder, "Tolvane-Share0-2.png"), outcome.PicturePath);
        Assert.Equal(File.ReadAllBytes(outcome.DataPath!), File.ReadAllBytes(outcome.PicturePath!));
        Assert.Equal("the player's own", File.ReadAllText(players));
        Assert.Contains("Tolvane-Share0-2.png", s.Toast.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAPicturesFolderThePlayerIsPointedAtTheDataFoldersCopy()
    {
        using var s = new ShareScene(picturesFolder: false);
        s.PressPuzzleShare();
        var outcome = s.Settle();
        Assert.True(outcome.Succeeded, outcome.Message);
        // With nowhere to copy to, the picture path falls back to the data path, and no pictures
        // folder is created.
        Assert.Equal(outcome.DataPath, outcome.PicturePath);
        Assert.Contains(outcome.DataPath!, s.Toast.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(s.PicturesRoot));
    }

    [Fact]
    public void AFileAlreadyAtTheNameIsReplaced()
    {
        using var s = new ShareScene();
        Directory.CreateDirectory(s.MediaFolder);
        // The old content is no PNG, so decoding the file afterwards proves it was replaced. The
        // .part name must be gone too.
        File.WriteAllText(s.PathOf(0), "left from an earlier install");
        s.PressPuzzleShare();
        var outcome = s.Settle();
        Assert.True(outcome.Succeeded, outcome.Message);
        Assert.Equal((1080, 2340), (PngFile.Read(s.PathOf(0)).Width, PngFile.Read(s.PathOf(0)).Height));
        Assert.False(File.Exists(s.PathOf(0) + ".part"));
    }

    [Fact]
    public void AClipboardThatRefusesStillLeavesTheSavedPictureAndSaysTheTextWasNotCopied()
    {
        using var s = new ShareScene();
        // Copying the text is a separate step from saving: its failure leaves the share successful
        // and the counter advanced, and shows up in TextCopied and the toast.
        s.Clipboard.Refusal = "no clipboard program was found";
        s.PressPuzzleShare();
        var outcome = s.Settle();
        Assert.True(outcome.Succeeded);
        Assert.False(outcome.TextCopied);
        Assert.Equal(1, s.StoredCounter);
        Assert.Contains("could not be copied: no clipboard program was found", s.Toast.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AScreenshotIsTheWholeWindowWithItsUiAndNoText()
    {
        using var s = new ShareScene(720, 1280);
        s.Share.SaveScreenshot();
        s.Host.Step();
        var call = Assert.Single(s.Capture.Calls);
        Assert.Equal((720, 1280, true), (call.Width, call.Height, call.IncludeUi));
        var outcome = s.Settle();
        Assert.Equal(ShareKind.Screenshot, outcome.Kind);
        Assert.Equal((720, 1280), (PngFile.Read(outcome.DataPath!).Width, PngFile.Read(outcome.DataPath!).Height));
        // A screenshot leaves the clipboard untouched, yet it uses up a number like the other
        // shares.
        Assert.Empty(s.Clipboard.Texts);
        Assert.StartsWith("Screenshot saved to ", s.Toast.Message, StringComparison.Ordinal);
        Assert.Equal(1, s.StoredCounter);
    }

    [Fact]
    public void GoingToTheBackgroundWaitsForThePictureAndStoresItsNumber()
    {
        using var s = new ShareScene();
        s.PressPuzzleShare();
        // Closing the window right after the press: the share is not lost.
        s.Host.Scene.SetPaused(true);
        // Nothing steps or settles after the pause, so pausing itself must wait for the writing.
        // The fresh store reads the number back from disk.
        Assert.Equal(0, s.Share.SharesInProgress);
        Assert.Equal(1, new PreferenceStore(s.DataFolder).GetInt("ShareIndex"));
    }

    [Fact]
    public void AShareInProgressKeepsItsNumberFromTheNextOne()
    {
        using var s = new ShareScene();
        // The second press comes without settling the first, so number 0 must be taken before its
        // picture is finished.
        s.PressPuzzleShare();
        s.PressPuzzleShare();
        s.Share.WaitForWriting(TimeSpan.FromSeconds(30));
        s.Host.Step();
        Assert.Equal([0, 1], s.Outcomes.Select(o => o.Index));
        Assert.Equal(2, s.StoredCounter);
    }

    [Fact]
    public void WithoutAPreferenceStoreTheCounterLivesForTheRun()
    {
        using var s = new ShareScene();
        // With no store the count is kept in memory, so the second share still gets 1 and the
        // counter reaches 2.
        s.Share.preferences = null;
        s.PressPuzzleShare();
        s.Settle();
        s.PressPuzzleShare();
        Assert.Equal(1, s.Settle().Index);
        Assert.Equal(2, s.Share.Counter);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void ACounterOutOfRangeIsUsedAsTheNearestNumberThatWorks(int stored, int used)
    {
        using var s = new ShareScene();
        s.Preferences.SetInt("ShareIndex", stored);
        s.PressPuzzleShare();
        var outcome = s.Settle();
        Assert.Equal(used, outcome.Index);
        // A stored -3 is used as 0. The expected value comes from NextCounter because adding one
        // to int.MaxValue would overflow.
        Assert.Equal(ShareFiles.NextCounter(used), s.StoredCounter);
    }
}
