using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// The screens' captions from the language table in the run's language, prepared for display
/// as every caption of the game is (Arabic without its vowel marks and with Arabic-Indic digits,
/// marked to read right to left where a Latin word opens it).
/// </summary>
public sealed class GameCaptions(Scene scene) : ICaptions
{
    private readonly Dictionary<(int, string), string> shown = [];
    private LanguageDataCaptions? table;
    private LanguageData? tableOf;

    public string? Get(string key)
    {
        var store = RunTimeData.Of(scene);
        // The table comes with the progress store, which start-up installs after the screens are built.
        if (table is null || !ReferenceEquals(tableOf, store.GetLanguageData))
        {
            tableOf = store.GetLanguageData;
            table = new LanguageDataCaptions(tableOf, () => RunTimeData.Of(scene).LanguageId);
            shown.Clear();
        }
        var id = store.LanguageId;
        if (shown.TryGetValue((id, key), out var ready)) return ready;
        if (table.Get(key) is not { } caption) return null;
        ready = LanguageText.ForDisplay(caption, id);
        shown[(id, key)] = ready;
        return ready;
    }
}
