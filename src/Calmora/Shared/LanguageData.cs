using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>The language table: one <see cref="Language"/> per language id, in id order.</summary>
public sealed class LanguageData
{
    /// <summary>The data asset's name (assets/data/LanguageData.json).</summary>
    public const string ASSET_NAME = "LanguageData";

    public List<Language> languages = [];

    /// <summary>
    /// Loads the table, reporting a missing or malformed file, or a language record with a
    /// missing text (a JSON null), as a <see cref="DataAssetException"/> naming the file.
    /// </summary>
    public static LanguageData Load(DataAssets assets)
    {
        var table = assets.Load<LanguageData>(ASSET_NAME, SharedJsonContext.Default);
        Check(table, assets.PathOf(ASSET_NAME));
        return table;
    }

    /// <summary>Reads a language table from one file, with the same checks as <see cref="Load"/>.</summary>
    public static LanguageData ReadFile(string path)
    {
        var table = DataAssets.ReadFile<LanguageData>(path, SharedJsonContext.Default);
        Check(table, path);
        return table;
    }

    private static void Check(LanguageData table, string path)
    {
        if (table.languages is null) throw new DataAssetException(path, "\"languages\" is null");
        for (var id = 0; id < table.languages.Count; id++)
        {
            var language = table.languages[id]
                ?? throw new DataAssetException(path, $"language {id} is null");
            foreach (var (field, text) in language.Texts())
            {
                if (text is null) throw new DataAssetException(path, $"language {id} has no text \"{field}\"");
            }
        }
    }
}
