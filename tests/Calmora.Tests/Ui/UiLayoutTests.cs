/*
 * Checks the shipped layout both as data and as built screens. The data tests flatten each
 * screen's tree with Nodes and look at button names, icons and caption keys, while the loader test
 * feeds ReadFile altered copies of the shipped text made by Without. The screen tests use Show to
 * bring a fixture to a named screen, then measure or list its buttons. Show has no default case,
 * so a name in Screens or ExpectedButtons that it does not know would leave no screen opened.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class UiLayoutTests
{
    /// <summary>Every button name the dump lists.</summary>
    public static readonly string[] StableNames =
    [
        "play", "share", "tab0", "tab1", "tab2", "arrow", "settingsButton", "skipButton", "skipYes", "skipNo", "home",
        "music", "effects", "vibrations", "symbols", "motion", "screenshot", "continue", "endHome", "accept", "reject", "close", "terms", "privacy",
        "undo", "hint", "aboutPrivacy", "codePlay", "codeClose",
    ];

    /// <summary>
    /// Walks the tree depth first, each node before its descendants; a leaf yields just itself.
    /// </summary>
    private static IEnumerable<UiNode> Nodes(UiNode node) => node.children.SelectMany(Nodes).Prepend(node);

    [Fact]
    public void EveryStableButtonNameIsAButtonOfTheShippedLayout()
    {
        var buttons = UiFixture.Layout.screens.Values.SelectMany(Nodes).Where(n => n.button is not null).Select(n => n.name).ToHashSet();
        // Comparing the missing names with an empty list, instead of asserting a flag, makes a
        // failure print which names are absent.
        Assert.Equal([], StableNames.Where(n => !buttons.Contains(n)).ToArray());
    }

    [Fact]
    public void EachTabShowsItsOwnIconUnlikePlaysArrowAndCarriesALabel()
    {
        var menu = UiFixture.Layout.screens[UiLayout.MAIN_MENU];
        // OfType drops the nodes without an icon, and Single fails unless exactly one icon is
        // left.
        var play = Nodes(menu.Find("play")!).Select(n => n.image?.icon).OfType<UiIcon>().Single();
        var icons = new List<UiIcon>();
        foreach (var tab in new[] { "tab0", "tab1", "tab2" })
        {
            var node = menu.Find(tab)!;
            // The tooltip node is left out by name, so an icon set on it would not count as the
            // tab's own.
            icons.Add(Nodes(node).Where(n => n.name != UiBuilder.TOOLTIP).Select(n => n.image?.icon).OfType<UiIcon>().Single());
            var label = node.children.Single(c => c.name == UiBuilder.TOOLTIP);
            Assert.False(string.IsNullOrEmpty(Nodes(label).Select(n => n.text?.caption).OfType<string>().Single()));
        }
        Assert.Equal(3, icons.Distinct().Count());
        Assert.DoesNotContain(play, icons);
    }

    [Fact]
    public void EveryCaptionKeyIsATextOfTheLanguageTable()
    {
        // Caption keys in the layout are matched against the field names that Language reports for
        // its texts.
        var fields = new Language().Texts().Select(t => t.field).ToHashSet();
        var keys = UiFixture.Layout.screens.Values.SelectMany(Nodes).Select(n => n.text?.caption).OfType<string>().Distinct();
        Assert.Equal([], keys.Where(k => !fields.Contains(k)).ToArray());
    }

    /// <summary>
    /// Each row pairs a layout with a fragment its error must contain. Apart from the first, the
    /// rows change one place in the shipped text: renaming skipYes to skipNo, for instance, leaves
    /// two nodes called skipNo and so triggers the duplicate message.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{"screens":{}}""", "screen \"mainMenu\" is missing" },
        { Without("\"name\": \"share\"", "\"name\": \"sharing\""), "has no node \"share\"" },
        { Without("\"name\": \"skipYes\"", "\"name\": \"skipNo\""), "has 2 nodes named \"skipNo\"" },
        { Without("\"pos\": [0, 330]", "\"pos\": [0]"), "\"pos\" must be two numbers" },
        { Without("\"color\": \"block0\"", "\"color\": \"pink\""), "\"pink\" is not a colour" },
        { Without("\"name\": \"tab2\"", "\"name\": \"tab3\""), "tab button 2 must be a button named \"tab2\"" },
        { Without("\"inkOnDark\": \"#F5F1E8\"", "\"inkOnDark\": \"white\""), "ink colours" },
        { Without("\"icon\": \"Gear\"", "\"icon\": \"Cog\""), "malformed JSON" },
        { Without("\"name\": \"promoBanner\"", "\"name\": \"banner\""), "has no node \"promoBanner\"" },
    };

    /// <summary>
    /// Replaces the first exact match only, spacing included, and leaves the rest of the text
    /// alone. It runs while the theory's rows are being built, so a failed assertion here stops the
    /// rows from being produced.
    /// </summary>
    private static string Without(string from, string to)
    {
        var text = File.ReadAllText(new DataAssets(DataAssets.FindRoot()).PathOf(UiLayout.ASSET_NAME));
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Without this check a reworded layout would slip through unchanged, and the row would no
        // longer contain its fault.
        Assert.True(at >= 0, $"the shipped layout no longer holds {from}");
        return text[..at] + to + text[(at + from.Length)..];
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyLayoutIsRefusedWithTheFileAndTheReason(string json, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File("UiLayout.json");
        File.WriteAllText(path, json);
        var error = Assert.Throws<DataAssetException>(() => UiLayout.ReadFile(path));
        // The error must carry the path that was passed in, so that a reader knows which file to
        // mend.
        Assert.Equal(path, error.File);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Four window sizes times ten screens gives 40 cases, from tall phone shapes to a wide desktop
    /// window.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 1080), (540, 1200), (1080, 2340), (1920, 1080) })
        {
            foreach (var screen in new[] { "home", "tab0", "tab2", "playing", "drawer", "skip", "complete", "end", "consent", "rejected" }) data.Add(w, h, screen);
        }
        return data;
    }

    /// <summary>Brings a screen into view as the player would meet it.</summary>
    private static void Show(UiFixture f, string screen)
    {
        switch (screen)
        {
            case "home" or "tab0" or "tab2":
                f.Hub.ShowMainMenu();
                f.Host.RunFor(0.6f);
                // Tabs are opened only after the home screen has had 0.6 s to arrive.
                if (screen != "home") f.Ui.MainMenu.TabButtonClick(screen == "tab0" ? 0 : 2);
                break;
            case "playing" or "drawer" or "skip":
                f.Hub.ShowGameplayPanel();
                f.Host.RunFor(1.9f);
                f.Hub.SetDrawerCode("M1-53AW-Y4NE");
                if (screen == "drawer") f.Ui.Gameplay.ArrowButtonClick();
                if (screen == "skip") f.Ui.Gameplay.SkipClick();
                break;
            case "complete":
                f.Hub.ShowGameplayPanel();
                f.Host.RunFor(1.9f);
                f.Hub.LevelComplete();
                f.Host.RunFor(0.6f);
                break;
            case "end":
                f.Hub.ShowMoreLevelsComing();
                break;
            case "consent" or "rejected":
                f.Hub.ShowConsent();
                f.Host.RunFor(0.4f);
                // Rejecting keeps the same dialog but changes its content: four buttons give way
                // to a single close button.
                if (screen == "rejected") f.Hub.gDPRConscent!.RejectClick();
                break;
        }
        // Lets the last animation started above settle, since the tests that follow measure
        // positions and expect buttons to be interactable.
        f.Host.RunFor(1.4f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void ButtonsStayOnTheCanvasApartFromEachOtherAndLargeEnoughToHit(int width, int height, string screen)
    {
        var f = new UiFixture(level: 5, width: width, height: height);
        Show(f, screen);
        var canvas = f.Scene.Canvas!.Size;
        var buttons = f.Buttons();
        // The loops below would pass on an empty list, so a screen with no buttons has to fail
        // here.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            // Positions are in canvas units with Min as the lower-left corner; a button may touch
            // the edge but not cross it.
            Assert.True(b.Min.X >= 0f && b.Min.Y >= 0f && b.Min.X + b.Size.X <= canvas.X && b.Min.Y + b.Size.Y <= canvas.Y, $"{b.Name} leaves the canvas on {screen}");
            Assert.True(MathF.Min(b.Size.X, b.Size.Y) >= 60f, $"{b.Name} is too small to hit on {screen}");
        }
        foreach (var a in buttons)
        {
            foreach (var b in buttons)
            {
                // Equal names mean the same button. "continue" is exempt because it is a
                // background panel's click area, which may lie beneath other buttons.
                if (a.Name == b.Name || a.Name == "continue" || b.Name == "continue") continue;
                // The smaller upper corner minus the larger lower one gives the shared extent on
                // each axis. Spans 0 to 100 and 80 to 150 share 20; spans 0 to 100 and 120 to 150
                // give -20, a gap. Buttons overlap only if both axes are positive.
                var overlap = Vector2.Min(a.Min + a.Size, b.Min + b.Size) - Vector2.Max(a.Min, b.Min);
                Assert.False(overlap.X > 0f && overlap.Y > 0f, $"{a.Name} and {b.Name} overlap on {screen}");
            }
        }
    }

    /// <summary>
    /// Names are written in sorted order because the test sorts the actual ones before comparing.
    /// The lists are complete: a button added to or removed from a screen must be changed here too.
    /// </summary>
    public static TheoryData<string, string[]> ExpectedButtons => new()
    {
        { "home", ["daily", "endless", "levels", "play", "playCode", "share", "tab0", "tab1", "tab2"] },
        { "tab2", ["aboutPrivacy", "consent", "daily", "endless", "levels", "play", "playCode", "share", "tab0", "tab1", "tab2"] },
        { "playing", ["arrow", "settingsButton", "skipButton"] },
        { "drawer", ["arrow", "copyCode", "effects", "hint", "home", "motion", "moveCount", "music", "restart", "symbols", "vibrations"] },
        { "skip", ["arrow", "skipNo", "skipYes"] },
        { "complete", ["continue", "copyCode", "screenshot"] },
        { "end", ["endEndless", "endHome", "endLevels"] },
        { "consent", ["accept", "privacy", "reject", "terms"] },
        { "rejected", ["close"] },
    };

    [Theory]
    [MemberData(nameof(ExpectedButtons))]
    public void EachScreenListsItsButtons(string screen, string[] names)
    {
        var f = new UiFixture(level: 5);
        Show(f, screen);
        Assert.Equal(names, f.Buttons().Select(b => b.Name).Order());
        Assert.All(f.Buttons(), b => Assert.True(b.Interactable, $"{b.Name} on {screen}"));
    }
}
