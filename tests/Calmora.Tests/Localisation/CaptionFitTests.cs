using System.Numerics;
using Calmora.Game;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using Calmora.Tests.Text;
using Calmora.Tests.Ui;
using Calmora.Ui;
using SilkolySmooth;
using UiText = Calmora.Platform.Text;

namespace Calmora.Tests.Localisation;

/// <summary>
/// Captions measured by the text engine the window draws with: each language's caption made
/// small enough for the rectangle the layout gives it, and no smaller.
/// </summary>
public sealed class CaptionFitTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    private const float SLACK = 0.5f;

    private static IEnumerable<UiNode> Nodes(UiNode node) => node.children.SelectMany(Nodes).Prepend(node);

    /// <summary>A scene for a 540 x 1080 window that measures with the shipped fonts, with a canvas and the progress store in <paramref name="languageId"/>.</summary>
    private (Scene scene, SceneObject canvas) Window(int languageId)
    {
        var scene = new Scene { TextMeasurer = fixture.Engine };
        _ = new HeadlessHost(scene, 540, 1080);
        Silkoly.Init(scene);
        RunTimeData.Install(scene, new RunTimeData(BoardFixtures.Colors(1), fixture.Languages, 0, 0f, 0, languageId));
        var canvas = new SceneObject(scene, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new UiRect().Stretch());
        return (scene, canvas);
    }

    /// <summary>Why the text does not fit its rectangle as it is drawn now, or null when it does.</summary>
    private string? Overflow(UiText text, Vector2 box)
    {
        var (width, height) = fixture.Engine.Measure(text.Content, text.FontSize, text.LineSpacing, text.WrapLines ? box.X : null);
        if (width > box.X + SLACK) return $"{width:0} wide in {box.X:0}";
        if (!text.WrapLines) return null;
        var ownLines = fixture.Engine.Measure(text.Content, text.FontSize, text.LineSpacing).height;
        return height > MathF.Max(box.Y, ownLines) + SLACK ? $"{height:0} high in {box.Y:0}" : null;
    }

    public static TheoryData<int> LanguageIds()
    {
        var ids = new TheoryData<int>();
        for (var id = 0; id < LanguageSelector.Count; id++) ids.Add(id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(LanguageIds))]
    public void EveryCaptionOfTheShippedScreensFitsItsRectangle(int languageId)
    {
        var (scene, canvas) = Window(languageId);
        var context = new UiContext { Progress = new UiProgress(), Layout = UiFixture.Layout, Captions = new GameCaptions(scene) };
        var faults = new List<string>();
        var captions = 0;
        foreach (var (screenName, screen) in UiFixture.Layout.screens)
        {
            var built = UiBuilder.Build(context, screen, canvas);
            foreach (var node in Nodes(screen).Where(n => n.text?.caption is not null))
            {
                var obj = built.Object(node.name);
                obj.GetComponent<CaptionText>()!.Refresh();
                var text = obj.GetComponent<UiText>()!;
                var box = obj.GetComponent<UiRect>()!.Size;
                captions++;
                if (Overflow(text, box) is { } overflow) faults.Add($"{screenName}.{node.name} at {text.FontSize:0.#}: {overflow}");
                if (text.FontSize < node.text!.fontSize * CaptionText.MIN_FIT_SCALE - 0.01f) faults.Add($"{screenName}.{node.name} shrunk to {text.FontSize:0.#}");
            }
        }
        Assert.True(captions > 20, $"{captions} captions");
        Assert.Empty(faults);
    }

    /// <summary>Captions that always give <see cref="Caption"/>.</summary>
    private sealed class FixedCaptions : ICaptions
    {
        public string Caption { get; set; } = "";

        public string? Get(string key) => Caption;
    }

    private const string LONG = "Join two ends of one colour with a chain of blocks of that colour. Connect every end to solve the level, then slide on to the next one and the one after it.";

    public static TheoryData<string, float, float, float, bool, bool> Cases() => new()
    {
        // caption, box width, box height, layout font size, wraps, made smaller
        { "Slide a row.", 720f, 170f, 40f, true, false },
        { LONG, 720f, 170f, 40f, true, true },
        { "Calmora", 800f, 200f, 150f, false, false }, // one line taller than its rectangle keeps its size
        { "We've updated", 700f, 120f, 56f, true, false },
        { "Wir haben unsere Bedingungen aktualisiert", 700f, 120f, 56f, true, true }, // wraps to lines the rectangle has no room for
        { "Datenschutzerklärung", 400f, 80f, 46f, false, true },
        { "You've solved them all!\nNew ones are coming.", 760f, 320f, 62f, true, false }, // its own two lines fit
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACaptionIsMadeSmallerOnlyWhenItRunsOverItsRectangle(string caption, float width, float height, float fontSize, bool wraps, bool smaller)
    {
        var (scene, canvas) = Window(0);
        var captions = new FixedCaptions { Caption = caption };
        var context = new UiContext { Progress = new UiProgress(), Layout = UiFixture.Layout, Captions = captions };
        var obj = new SceneObject(scene, "caption", canvas);
        var rect = obj.AddComponent(new UiRect { SizeDelta = new Vector2(width, height) });
        var text = obj.AddComponent(new UiText { FontSize = fontSize, WrapLines = wraps, LineSpacing = 1.1f });
        var fit = obj.AddComponent(new CaptionText { context = context, text = text, key = "any" });
        fit.Refresh();

        Assert.Equal(caption, text.Content);
        Assert.Null(Overflow(text, rect.Size));
        if (!smaller)
        {
            Assert.Equal(fontSize, text.FontSize);
            return;
        }
        Assert.True(text.FontSize < fontSize, $"kept {text.FontSize}");
        // As large as fits: one step larger runs over.
        var fitted = text.FontSize;
        text.FontSize = fitted / CaptionText.FIT_STEP;
        Assert.NotNull(Overflow(text, rect.Size));

        // A shorter caption later starts again from the layout's size.
        text.FontSize = fitted;
        captions.Caption = "Short";
        fit.Refresh();
        Assert.Equal(fontSize, text.FontSize);
    }

    [Fact]
    public void ACaptionThatCannotFitStopsAtTheSmallestSize()
    {
        var (scene, canvas) = Window(0);
        var context = new UiContext { Progress = new UiProgress(), Layout = UiFixture.Layout, Captions = new FixedCaptions { Caption = LONG + " " + LONG } };
        var obj = new SceneObject(scene, "caption", canvas);
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(300f, 60f) });
        var text = obj.AddComponent(new UiText { FontSize = 40f, WrapLines = true });
        obj.AddComponent(new CaptionText { context = context, text = text, key = "any" }).Refresh();
        Assert.InRange(text.FontSize, 40f * CaptionText.MIN_FIT_SCALE, 40f * CaptionText.MIN_FIT_SCALE / CaptionText.FIT_STEP);
    }
}
