using Calmora.Platform.Typesetting;
using Calmora.Shared;

namespace Calmora.Tests.Text;

/// <summary>The shipped fonts and language table, as the program finds them beside itself.</summary>
public sealed class TextFixture : IDisposable
{
    public TextFixture()
    {
        Fonts = FontSet.Load();
        Shaper = new TextShaper(Fonts);
        Engine = new TextEngine(Fonts);
        Languages = LanguageData.ReadFile(Path.Combine(AppContext.BaseDirectory, "assets", "data", "LanguageData.json"));
    }

    public FontSet Fonts { get; }

    public TextShaper Shaper { get; }

    public TextEngine Engine { get; }

    public LanguageData Languages { get; }

    /// <summary>The runs of a one-line layout, as the source substrings they draw, left to right.</summary>
    public static List<string> VisualRuns(TextLayout layout) =>
        layout.Lines.Single().Runs.Select(run => layout.Text.Substring(run.Start, run.Length)).ToList();

    /// <summary>Every glyph of the layout as (cluster, x, glyph id), left to right.</summary>
    public static List<(int cluster, float x, ushort glyph)> Glyphs(TextLayout layout) =>
        layout.Runs.SelectMany(run => run.Glyphs.Select((glyph, i) => (run.Clusters[i], run.X[i], glyph))).ToList();

    public void Dispose() => Fonts.Dispose();
}
