using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// A colour by role: "ink" (the text colour for the palette's kind), "background" (the palette's
/// top background colour), "block0" to "blockN" (the palette's block colours) or a fixed "#RRGGBB[AA]".
/// </summary>
public static class UiColorRole
{
    public static bool IsValid(string? role) =>
        role is "ink" or "background"
        || (role is not null && role.StartsWith("block", StringComparison.Ordinal) && int.TryParse(role.AsSpan(5), out var k) && k >= 0)
        || Color.TryFromHex(role, out _);
}
