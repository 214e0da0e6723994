using Calmora.Shared;

namespace Calmora.Ui;

/// <summary>
/// Captions read from the language table ("LanguageData") for a language id: each key is the name
/// of a text of <see cref="Language"/>. An unknown key, a missing language or an empty text gives
/// null, and the screen keeps the text its layout holds.
/// </summary>
public sealed class LanguageDataCaptions(LanguageData? table, Func<int> languageId) : ICaptions
{
    private readonly Dictionary<int, Dictionary<string, string>> byLanguage = [];

    public string? Get(string key)
    {
        var id = languageId();
        var languages = table?.languages;
        if (languages is null || id < 0 || id >= languages.Count) return null;
        if (!byLanguage.TryGetValue(id, out var texts))
        {
            texts = [];
            foreach (var (field, text) in languages[id].Texts()) texts[field] = text;
            byLanguage[id] = texts;
        }
        return texts.TryGetValue(key, out var caption) && !string.IsNullOrEmpty(caption) ? caption : null;
    }
}
