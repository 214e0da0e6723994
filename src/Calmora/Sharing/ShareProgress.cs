using Calmora.Shared;

namespace Calmora.Sharing;

/// <summary>
/// What a share reads of the running game, taken at the moment it runs: the level counter (the
/// number of levels solved, so the 1-based number of the level just solved), the lifetime
/// statistics, the language with its table, and the current palette in its current (possibly
/// swapped) state. The game hands sharing a function that gives it, so that sharing never reads
/// the progress store itself.
/// </summary>
public readonly record struct ShareProgress(
    int CurrentLevel,
    float DistanceSwiped,
    int EndsConnected,
    int LanguageId,
    LanguageData? Languages,
    Palette? Palette)
{
    /// <summary>The record of the language, or null when the table has none for its id.</summary>
    public Language? Language =>
        Languages?.languages is { } list && LanguageId >= 0 && LanguageId < list.Count ? list[LanguageId] : null;
}
