/*
 * Checks how themed components recolour their text, sprite or image from the current palette when
 * their object becomes active. Each test wires its components on an inactive object and then
 * activates it, because activation is what triggers the recolouring. The palettes come from the
 * RunTimeData installed on the test's own headless scene.
 */
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using Calmora.Theme;

namespace Calmora.Tests.Theme;

public class ThemedComponentTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void AThemedTextTakesThePaletteColourAndKeepsItsAlphaEachTimeItIsShown()
    {
        var colors = BoardFixtures.Colors(4);
        // With four palettes, 6 selects palettes[2] (6 mod 4 = 2); LevelUp then moves on to
        // palettes[3].
        RunTimeData.Install(host.Scene, new RunTimeData(colors, null, 6, 0f, 0, 0));
        var obj = new SceneObject(host.Scene, "caption");
        // Inactive until text and ColorId are set, so the first activation finds both in place.
        obj.SetActive(false);
        var text = obj.AddComponent<Calmora.Platform.Text>();
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        var themed = obj.AddComponent<TextColorUpdate>();
        themed.text = text;
        themed.ColorId = 1;

        obj.SetActive(true);
        Assert.Equal(colors.palettes[2].blockColors[1].WithAlpha(0.5f), text.Color);

        // A level change reaches it only the next time it is shown.
        RunTimeData.Of(host.Scene).LevelUp();
        Assert.Equal(colors.palettes[2].blockColors[1].WithAlpha(0.5f), text.Color);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(colors.palettes[3].blockColors[1].WithAlpha(0.5f), text.Color);
    }

    [Fact]
    public void ThemedSpritesAndImagesUseTheFirstTwoColoursOnly()
    {
        var colors = BoardFixtures.Colors(4);
        RunTimeData.Install(host.Scene, new RunTimeData(colors, null, 0, 0f, 0, 0));
        var obj = new SceneObject(host.Scene, "themed");
        obj.SetActive(false);
        var sprite = obj.AddComponent<SpriteRenderer>();
        var image = obj.AddComponent<Image>();
        var spriteTheme = obj.AddComponent<SpriteColorUpdate>();
        spriteTheme.sprite = sprite;
        // 5 lies beyond the two colours a sprite may use, so showing it must pull the id down to
        // 1. The image keeps its default id and gets colour 0.
        spriteTheme.ColorId = 5;
        var imageTheme = obj.AddComponent<ImageColorUpdate>();
        imageTheme.image = image;
        obj.SetActive(true);
        Assert.Equal(1, spriteTheme.ColorId);
        Assert.Equal(colors.palettes[0].blockColors[1], sprite.Color);
        Assert.Equal(colors.palettes[0].blockColors[0], image.Color);
    }

    [Fact]
    public void BeforeThePaletteTableIsLoadedNothingIsRecoloured()
    {
        // No RunTimeData is installed on this scene, so the sprite must keep its white.
        var obj = new SceneObject(host.Scene, "early");
        obj.SetActive(false);
        var sprite = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<SpriteColorUpdate>().sprite = sprite;
        obj.SetActive(true);
        Assert.Equal(Color.White, sprite.Color);
    }
}
