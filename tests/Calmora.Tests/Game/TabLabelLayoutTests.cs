/*
 * Starts the game at two window sizes in three languages, focuses each home-screen tab in turn and
 * compares the box of its label with the boxes of the other visible texts and buttons. Others
 * walks the scene tree to collect those boxes, Of turns a node into a named CanvasRect, and
 * Intersects decides. The names and coordinates go into the failure message, so a clash can be
 * located without a picture.
 */
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;

namespace Calmora.Tests.Game;

/// <summary>
/// The home screen's tab labels, played headless as a launch with --size and --lang plays it: the
/// label a focused tab shows covers no other text or button on the screen.
/// </summary>
public sealed class TabLabelLayoutTests
{
    private readonly record struct CanvasRect(string Name, float Left, float Bottom, float Right, float Top)
    {
        /// <summary>
        /// Bottom is less than Top, as y grows upward here. Strict comparisons let rectangles touch
        /// at an edge without counting as an overlap.
        /// </summary>
        public bool Intersects(CanvasRect o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;

        public override string ToString() => $"'{Name}' ({Left:0.#}, {Bottom:0.#})..({Right:0.#}, {Top:0.#})";
    }

    /// <summary>
    /// The node must carry a UiRect; callers check for it first or pass a node known to have one.
    /// </summary>
    private static CanvasRect Of(SceneObject node)
    {
        var (min, size) = UiInspection.Bounds(node.GetComponent<UiRect>()!);
        return new CanvasRect(node.Name, min.X, min.Y, min.X + size.X, min.Y + size.Y);
    }

    /// <summary>Every text drawn now (with words and not see-through) and every button in view, but those of <paramref name="except"/> and under it.</summary>
    private static List<CanvasRect> Others(SceneObject root, SceneObject except)
    {
        var found = new List<CanvasRect>();
        void Walk(SceneObject node)
        {
            // Returning here skips the whole subtree, so the focused tab's own label and icon are
            // not compared with the label itself.
            if (!node.ActiveInHierarchy || node == except) return;
            if (node.GetComponent<UiRect>() is not null)
            {
                // A node is added once at the most, as text or else as a button. Empty or fully
                // transparent text covers nothing a player can see, so it is passed over.
                if (node.GetComponent<Calmora.Platform.Text>() is { IsActiveAndEnabled: true } text && text.Content.Length > 0 && text.Color.a > 0f) found.Add(Of(node));
                else if (node.GetComponent<UiButton>() is { IsActiveAndEnabled: true }) found.Add(Of(node));
            }
            foreach (var child in node.Children) Walk(child);
        }
        Walk(root);
        return found;
    }

    /// <summary>
    /// Searches depth first and returns the first node of that name, active or not, or null when
    /// there is none.
    /// </summary>
    private static SceneObject? Find(SceneObject node, string name)
    {
        if (node.Name == name) return node;
        foreach (var child in node.Children)
        {
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    [Theory]
    [InlineData("540x1080", "en_GB")]
    [InlineData("540x1080", "de_DE")]
    [InlineData("540x1080", "ar_EG")]
    [InlineData("1920x1080", "en_GB")]
    [InlineData("1920x1080", "de_DE")]
    [InlineData("1920x1080", "ar_EG")]
    public void AFocusedTabsLabelCoversNoOtherTextOrButton(string size, string locale)
    {
        using var f = new HarnessFixture(GameFlowTests.FixtureList());
        // The shipped language table replaces the fixture's, so the labels have the real wording
        // and length of each language.
        File.Copy(Path.Combine(DataAssets.FindRoot(), "data", "LanguageData.json"), Path.Combine(f.AssetsRoot, "data", "LanguageData.json"), overwrite: true);
        var store = new PreferenceStore(f.DataDir);
        // The level has to be on disk before GameSession starts the game, which is why it is saved
        // and flushed here.
        store.SetInt(GlobalData.LEVEL, UiConstants.FIRST_SKIPPABLE_LEVEL);
        store.Save();
        store.Flush();
        var s = new GameSession(f, "--size", size, "--lang", locale);
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        var hub = s.Play.Ui.Controller;
        foreach (var tab in new[] { "tab0", "tab1", "tab2" })
        {
            // Focus moves from tab to tab within one session. A label left showing on an earlier
            // tab would be among the other texts, since only the current button's subtree is left
            // out.
            hub.navigator.Focus(tab);
            s.RunFor(0.1f);
            var button = Find(hub.SceneObject, tab)!;
            var tooltip = button.GetComponent<UiButton>()!.tooltip!;
            Assert.True(tooltip.ActiveInHierarchy, $"{size}, {locale}: {tab} shows no label");
            var label = Of(tooltip);
            foreach (var other in Others(hub.SceneObject, button))
            {
                Assert.False(label.Intersects(other), $"{size}, {locale}: {tab}'s label {label} covers {other}");
            }
        }
    }
}
