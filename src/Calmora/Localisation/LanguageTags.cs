namespace Calmora.Localisation;

/// <summary>
/// The language tag (BCP 47) of each language id, for text shaping: it picks the Japanese and
/// Korean glyph forms of shared CJK characters and the language's own letter rules.
/// </summary>
public static class LanguageTags
{
    private static readonly string[] tags =
    [
        "en", "ar", "zh-Hans", "da", "nl", "fi", "fr", "de", "hi", "id",
        "it", "ja", "ko", "pt-PT", "pt-BR", "ru", "es", "tr", "th", "vi",
    ];

    public const int ARABIC_ID = 1;

    public static int Count => tags.Length;

    /// <summary>The tag of a language id; "en" for an id outside the table.</summary>
    public static string ForId(int languageId) =>
        languageId >= 0 && languageId < tags.Length ? tags[languageId] : "en";

    /// <summary>Whether the language reads right to left.</summary>
    public static bool IsRightToLeft(int languageId) => languageId == ARABIC_ID;
}
