/*
 * Walks the shortest path, from the home screen to a tap on play, printing the listed buttons and
 * texts, and expects one play event.
 */
namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class UiSmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var f = new UiFixture(level: 7);
        f.Hub.ShowMainMenu();
        f.Host.RunFor(1f);
        foreach (var b in f.Buttons()) Console.WriteLine($"{b.Name} {b.Min} {b.Size} {b.Interactable}");
        foreach (var t in f.Hub.VisibleTexts()) Console.WriteLine($"{t.Name}: {t.Text}");
        Assert.True(f.Tap("play"));
        f.Host.RunFor(1f);
        Assert.Equal(1, f.Count("play"));
    }
}
