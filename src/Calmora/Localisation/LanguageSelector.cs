using System.Globalization;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Localisation;

/// <summary>
/// Chooses the language of the run from the device locale, once at start-up. The locale is
/// read as a string "language_COUNTRY" ("pt_BR", or "pt_" without a country); on Linux it
/// comes from the POSIX variables <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c>, elsewhere
/// from the system's UI language (<see cref="DeviceLocale"/>). A device without a locale counts as "en_US". The language id is
/// then the entry of the match table for the string's first two letters.
/// </summary>
public static class LanguageSelector
{
    /// <summary>The locale string of a device that gives none.</summary>
    public const string DEFAULT_LOCALE = "en_US";

    /// <summary>The POSIX variables that name the language of messages, the first set one deciding.</summary>
    public static readonly IReadOnlyList<string> LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// A stable name of each language id, in id order, for tools and bug reports. Each is a
    /// locale string that chooses its own id, so it can be given back as the override.
    /// </summary>
    private static readonly string[] idStrings =
    [
        "en", "ar", "zh_CN", "da", "nl", "fi", "fr", "de", "hi", "id",
        "it", "ja", "ko", "pt", "pt_BR", "ru", "es", "tr", "th", "vi",
    ];

    /// <summary>How many languages the game has; ids run from 0 to one less.</summary>
    public static int Count => idStrings.Length;

    /// <summary>The language id for the device's locale.</summary>
    public static int GetLanguageId() => GetLanguageId(null, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The language id for <paramref name="languageOverride"/> when one is given (a locale such
    /// as "ar_EG", checked by <see cref="CheckOverride"/>), otherwise for the device's locale:
    /// on Linux read through <paramref name="readEnvironment"/>, elsewhere from the system's UI language.
    /// </summary>
    /// <exception cref="ArgumentException">The override is not a locale.</exception>
    public static int GetLanguageId(string? languageOverride, Func<string, string?> readEnvironment) =>
        IdForLocale(LocaleString(languageOverride, readEnvironment));

    /// <summary>The locale string the language is chosen from, as <see cref="GetLanguageId(string?, Func{string, string?})"/> reads it.</summary>
    public static string LocaleString(string? languageOverride, Func<string, string?> readEnvironment) =>
        LocaleString(languageOverride, readEnvironment, OperatingSystem.IsLinux() ? null : DeviceLocale.UiLanguageName() ?? "");

    /// <summary>
    /// The locale string from the override, else from the environment when
    /// <paramref name="uiCultureName"/> is null (Linux), else from that culture name ("pt-BR").
    /// </summary>
    public static string LocaleString(string? languageOverride, Func<string, string?> readEnvironment, string? uiCultureName)
    {
        ArgumentNullException.ThrowIfNull(readEnvironment);
        if (languageOverride is not null)
        {
            if (CheckOverride(languageOverride) is { } fault) throw new ArgumentException(fault, nameof(languageOverride));
            return FromPosixValue(languageOverride) ?? DEFAULT_LOCALE;
        }
        var device = uiCultureName is null ? FromEnvironment(readEnvironment) : FromCultureName(uiCultureName);
        return device ?? DEFAULT_LOCALE;
    }

    /// <summary>
    /// The locale named by the POSIX variables: the first of <see cref="LocaleVariables"/> with a
    /// value decides (an empty value counts as unset); "C" and "POSIX" name no locale, and give null.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> readEnvironment)
    {
        ArgumentNullException.ThrowIfNull(readEnvironment);
        foreach (var variable in LocaleVariables)
        {
            var value = readEnvironment(variable);
            if (!string.IsNullOrEmpty(value)) return FromPosixValue(value);
        }
        return null;
    }

    /// <summary>
    /// The locale string of a POSIX locale value <c>language[_COUNTRY][.codeset][@modifier]</c>:
    /// "pt_BR.UTF-8" gives "pt_BR", "de" gives "de_"; "C" and "POSIX" (with any codeset) give null.
    /// A '-' between language and country is read as '_'.
    /// </summary>
    public static string? FromPosixValue(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var end = value.IndexOfAny(['.', '@']);
        var name = end < 0 ? value : value[..end];
        if (name is "C" or "POSIX" || name.Length == 0) return null;
        var separator = name.IndexOf('_');
        if (separator < 0) separator = name.IndexOf('-');
        return separator < 0 ? name + "_" : string.Concat(name.AsSpan(0, separator), "_", name.AsSpan(separator + 1));
    }

    /// <summary>
    /// The locale string of a culture name: its language and its region ("pt-BR" gives "pt_BR",
    /// "zh-Hans-CN" gives "zh_CN", "fil-PH" gives "fil_PH", "en" gives "en_"); the invariant
    /// culture (an empty name) gives null.
    /// </summary>
    public static string? FromCultureName(string cultureName)
    {
        ArgumentNullException.ThrowIfNull(cultureName);
        if (cultureName.Length == 0) return null;
        var parts = cultureName.Split('-', '_');
        var region = "";
        for (var i = 1; i < parts.Length; i++)
        {
            var part = parts[i];
            if ((part.Length == 2 && part.All(char.IsAsciiLetter)) || (part.Length == 3 && part.All(char.IsAsciiDigit)))
            {
                region = part.ToUpperInvariant();
                break;
            }
        }
        return parts[0] + "_" + region;
    }

    /// <summary>
    /// Why an override is not a locale, or null when it is one: a lower-case language code of
    /// two or three letters, optionally '_' (or '-') and an upper-case country code of two letters
    /// or a region of three digits, optionally a codeset and modifier ("pt_BR.UTF-8"); or "C" or "POSIX".
    /// </summary>
    public static string? CheckOverride(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var end = code.IndexOfAny(['.', '@']);
        var name = end < 0 ? code : code[..end];
        if (name is "C" or "POSIX") return null;
        var separator = name.IndexOfAny(['_', '-']);
        var language = separator < 0 ? name : name[..separator];
        var country = separator < 0 ? null : name[(separator + 1)..];
        var languageFits = language.Length is 2 or 3 && language.All(char.IsAsciiLetterLower);
        var countryFits = country is null
            || (country.Length == 2 && country.All(char.IsAsciiLetterUpper))
            || (country.Length == 3 && country.All(char.IsAsciiDigit));
        if (languageFits && countryFits) return null;
        return $"\"{code}\" is not a locale: expected a lower-case language code with an optional upper-case country code, such as ar_EG, pt_BR or ja";
    }

    /// <summary>
    /// The language id of a locale string: the match on its first two characters (exact and
    /// case-sensitive), "zh" only with "CN" somewhere in the string, "pt" as Brazilian
    /// Portuguese only for a five-character string containing "BR"; anything else is English (0).
    /// </summary>
    public static int IdForLocale(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        if (locale.Length < 2) return 0;
        return locale[..2] switch
        {
            "en" => 0,
            "ar" => 1,
            "zh" => locale.Contains("CN", StringComparison.Ordinal) ? 2 : 0,
            "da" => 3,
            "nl" => 4,
            "fi" => 5,
            "fr" => 6,
            "de" => 7,
            "hi" => 8,
            "id" => 9,
            "it" => 10,
            "ja" => 11,
            "ko" => 12,
            "pt" => locale.Length == 5 && locale.Contains("BR", StringComparison.Ordinal) ? 14 : 13,
            "ru" => 15,
            "es" => 16,
            "tr" => 17,
            "th" => 18,
            "vi" => 19,
            _ => 0,
        };
    }

    /// <summary>
    /// The stable name of a language id ("en", "ar", "zh_CN", ..., "pt_BR", ..., "vi"); an id
    /// outside the table is written as its number.
    /// </summary>
    public static string IdString(int languageId) =>
        languageId >= 0 && languageId < idStrings.Length ? idStrings[languageId] : languageId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stable name of the language a scene's game runs in.</summary>
    public static string CurrentIdString(Calmora.Platform.Scene scene) => IdString(RunTimeData.Of(scene).LanguageId);
}
