/*
 * Checks the music, effects and vibrations toggles on the settings face of a level, and a Sync
 * toggle built by hand. The stored values run opposite to what one might expect: 0 means on, shown
 * with a fill alpha of 1, and 1 means off, shown with 0.3. A tap stores its value at once and then
 * fades the fill for 0.3 s, during which the toggle ignores taps. Open brings a fixture to the
 * open face, and Toggle fetches the component behind a name.
 */
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class SettingsButtonTests
{
    /// <summary>
    /// Each name serves as button name, layout object name and settings key alike, so the three
    /// must stay equal.
    /// </summary>
    private static readonly string[] toggles = ["music", "effects", "vibrations"];

    /// <summary>A level with its settings face open.</summary>
    private static UiFixture Open(PreferenceStore? preferences = null)
    {
        var f = new UiFixture(preferences: preferences);
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(1.9f);
        f.Tap("arrow");
        f.Host.RunFor(0.4f);
        return f;
    }

    private static SettingsButton Toggle(UiFixture f, string name) => f.Ui.Gameplay.layout.Object(name).GetComponent<SettingsButton>()!;

    [Fact]
    public void OnAFreshInstallEveryToggleShowsOnAtOnce()
    {
        var f = new UiFixture();
        f.Hub.ShowGameplayPanel();
        f.Host.RunFor(1.9f);
        f.Tap("arrow");
        // No frame is run after the tap on the arrow, so a fill that faded in from another alpha
        // would be caught here.
        foreach (var name in toggles)
        {
            var toggle = Toggle(f, name);
            Assert.Equal(1f, toggle.sliderFill.Color.a);
            Assert.False(toggle.isAnimating);
            Assert.Equal(name, toggle.sliderKey);
        }
    }

    [Theory]
    [InlineData("music")]
    [InlineData("effects")]
    [InlineData("vibrations")]
    public void ATapStoresTheNewValueAtOnceFadesAndIgnoresASecondTapMeanwhile(string name)
    {
        var f = Open();
        var toggle = Toggle(f, name);
        var tapped = f.Time;
        Assert.True(f.Tap(name));
        Assert.Equal(1, f.Progress.GetSetting(name));
        Assert.True(toggle.isAnimating);
        Assert.False(f.Interactable(name));
        f.Tap(name);
        // Had the second tap counted, the value would have flipped back to 0.
        Assert.Equal(1, f.Progress.GetSetting(name));
        f.RunUntil(tapped + 0.15f);
        Assert.InRange(toggle.sliderFill.Color.a, 0.31f, 0.99f);
        f.RunUntil(tapped + 0.3f + 3f / 60f);
        Assert.Equal(0.3f, toggle.sliderFill.Color.a, 4);
        Assert.False(toggle.isAnimating);

        f.Tap(name);
        Assert.Equal(0, f.Progress.GetSetting(name));
        f.Host.RunFor(0.4f);
        Assert.Equal(1f, toggle.sliderFill.Color.a, 4);
        // The music toggle raises one event for each accepted tap, so the ignored one adds
        // nothing; the other two toggles raise no music event.
        Assert.Equal(name == "music" ? 2 : 0, f.Count("music"));
    }

    [Fact]
    public void VibrationsOffStopsTheHapticOfLaterPressesButNotTheirClick()
    {
        var f = Open();
        var (haptics, clicks) = (f.Feedback.Haptics, f.Feedback.Clicks);
        f.Tap("vibrations");
        // The press that switches vibrations off still gives its own haptic. The next press adds a
        // click only, hence one haptic and two clicks in all.
        Assert.Equal(haptics + 1, f.Feedback.Haptics);
        f.Host.RunFor(0.4f);
        f.Tap("effects");
        Assert.Equal(haptics + 1, f.Feedback.Haptics);
        Assert.Equal(clicks + 2, f.Feedback.Clicks);
    }

    [Fact]
    public void AStoredSettingShowsAsOffWhenTheFaceOpensAgain()
    {
        using var folder = new Calmora.Tests.Board.Controller.TempFolder();
        var store = new PreferenceStore(folder.Path);
        var f = Open(store);
        f.Tap("music");
        f.Host.RunFor(0.4f);
        Assert.Equal(1, store.GetInt("music"));
        // A second fixture on the same store: the off state can reach it only through what the
        // first one saved.
        var again = Open(store);
        Assert.Equal(0.3f, Toggle(again, "music").sliderFill.Color.a, 4);
        Assert.Equal(1f, Toggle(again, "effects").sliderFill.Color.a, 4);
    }

    [Fact]
    public void ASyncToggleNeverChangesStoresOrRaisesAnything()
    {
        var f = new UiFixture();
        var obj = new SceneObject(f.Scene, "sync");
        // An alpha of 0.5 is neither the on nor the off value, so any fade or refresh of the fill
        // would show.
        var fill = obj.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.5f) });
        var toggle = obj.AddComponent(new SettingsButton { buttonType = SettingsButton.ButtonType.Sync, sliderFill = fill, uIController = f.Hub });
        toggle.ButtonClick();
        f.Host.RunFor(0.5f);
        Assert.Equal("", toggle.sliderKey);
        Assert.Equal(0.5f, fill.Color.a);
        Assert.Empty(f.Events);
        Assert.Equal(0, f.Progress.GetSetting(""));
    }
}
