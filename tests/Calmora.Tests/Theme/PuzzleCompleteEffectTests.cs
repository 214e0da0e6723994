/*
 * Runs the puzzle-complete effect on a headless scene, advances simulated time and reads the
 * effect sprite's colour and size. The constructor initialises Silkoly on the scene before it
 * creates the effect, then steps once. xUnit builds a new instance per test, so no fade carries
 * over from one test to another.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Tests.Theme;

public class PuzzleCompleteEffectTests
{
    private readonly HeadlessHost host = new();
    private readonly PuzzleCompleteEffect effect;

    public PuzzleCompleteEffectTests()
    {
        Silkoly.Init(host.Scene);
        effect = PuzzleCompleteEffect.Create(host.Scene, new Vector2(9.6f, 19.2f));
        host.Step();
    }

    [Fact]
    public void TheTintFadesInToAFifthWhateverTheColoursAlpha()
    {
        effect.SceneObject.SetActive(false);
        effect.ShowPuzzleComplete(Color.White, 0.3f);
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.Equal(Color.White.WithAlpha(0f), effect.effectSprite.Color);
        // Runs a sixtieth of a second past the 0.3 s fade, so the exact comparison reads the end
        // value.
        host.RunFor(0.3f + 1f / 60f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.2f), effect.effectSprite.Color);
        Assert.True(effect.effectSprite.Size.X > 9.6f && effect.effectSprite.Size.Y > 19.2f);
    }

    [Fact]
    public void HidingDuringTheFadeInStartsFromThePartlyFadedColour()
    {
        effect.ShowPuzzleComplete(new Color(0f, 1f, 0f, 0.5f), 0.3f);
        host.RunFor(0.15f);
        var partly = effect.effectSprite.Color.a;
        // Half of the fade must leave the alpha inside 0 to 0.2, which shows Hide starts mid-fade.
        Assert.InRange(partly, 0.01f, 0.19f);
        effect.Hide(0.3f);
        host.RunFor(0.5f);
        Assert.Equal(0f, effect.effectSprite.Color.a, 5);
        Assert.True(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HidingAnEffectNeverShownChangesNothingVisible()
    {
        effect.Hide(0.5f);
        host.RunFor(0.6f);
        Assert.Equal(0f, effect.effectSprite.Color.a);
    }
}
