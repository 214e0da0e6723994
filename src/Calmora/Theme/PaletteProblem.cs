namespace Calmora.Theme;

/// <summary>One rule a palette breaks, printable as one line.</summary>
public sealed record PaletteProblem(string Palette, string Rule, string Message)
{
    public override string ToString() => $"{Palette}: {Rule}: {Message}";
}
