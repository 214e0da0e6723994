namespace Calmora.Ui;

/// <summary>The captions of the screens by key (a field name of the language table, such as "levelsSolved").</summary>
public interface ICaptions
{
    /// <summary>The text of <paramref name="key"/> in the run's language; null when the table has none.</summary>
    string? Get(string key);
}
