using System.Globalization;
using Calmora.Localisation;
using Calmora.Shared;

namespace Calmora.Sharing;

/// <summary>
/// The texts handed over with a shared picture: the level-solved message with the level
/// number, or the general sharing message, each followed by the sharing link. Every language is
/// built the same way, in reading order: the number goes where "{{n}}" stands, and a
/// right-to-left language is prepared as its captions are (<see cref="LanguageText.ForDisplay"/>),
/// leaving the ordering of the line to whatever lays it out.
/// </summary>
public static class ShareText
{
    public const string LEVEL_PLACEHOLDER = "{{n}}";

    /// <summary>
    /// The solved puzzle's text: <c>iSolved</c> with every "{{n}}" replaced by
    /// <paramref name="level"/>, a space, <c>sharingText</c>, then a space and the link when there is one.
    /// </summary>
    public static string Solved(Language language, int languageId, int level, string sharingLink)
    {
        ArgumentNullException.ThrowIfNull(language);
        var message = LanguageText.ForDisplay(language.iSolved + " " + language.sharingText, languageId);
        // The number is put in after the preparation, so that it keeps the digits the other
        // languages show; it stands in the logical order where the placeholder stood.
        message = message.Replace(LEVEL_PLACEHOLDER, level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return WithLink(message, sharingLink);
    }

    /// <summary>The progress card's text: <c>sharingText</c>, then a space and the link when there is one.</summary>
    public static string Card(Language language, int languageId, string sharingLink)
    {
        ArgumentNullException.ThrowIfNull(language);
        return WithLink(LanguageText.ForDisplay(language.sharingText, languageId), sharingLink);
    }

    /// <summary>The message, then a space and the link; with no link, the message alone.</summary>
    public static string WithLink(string message, string? sharingLink) =>
        string.IsNullOrWhiteSpace(sharingLink) ? message : message + " " + sharingLink.Trim();

    /// <summary>A distance in metres as the card shows it: rounded to the nearest whole metre (halves to the even one), then "m".</summary>
    public static string Distance(float metres)
    {
        var rounded = float.IsFinite(metres) ? Math.Round((double)metres, MidpointRounding.ToEven) : 0d;
        return rounded.ToString("0", CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>A count as the card shows it, in decimal.</summary>
    public static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);
}
