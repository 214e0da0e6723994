using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Calmora.CrossPromo;

/// <summary>
/// The cache of promotions: the file stem each picture is saved under, and the string the
/// table is kept as in the preference store, one record per promotion:
/// "&lt;" id "&gt;" link "&gt;" priority "&gt;" large "&gt;" small "&gt;" icon.
/// </summary>
/// <remarks>
/// Inside a field, "%", "&lt;" and "&gt;" are written as "%25", "%3C" and "%3E", so that a link
/// holding one of them no longer splits its record; a record without these sequences reads as
/// it always did.
/// </remarks>
public static partial class CrossPromoCache
{
    /// <summary>The longest file stem; a longer one is cut and ends in a digest of the whole, so that two addresses never share a file.</summary>
    public const int MAX_STEM_LENGTH = 60;

    private const int DIGEST_CHARS = 16;

    private const char RECORD_START = '<';

    private const char FIELD_END = '>';

    [GeneratedRegex(@"[^\w\d]")]
    private static partial Regex NotAWordCharacter();

    /// <summary>
    /// The file stem of a picture address: every character that is not a word character
    /// (letters, decimal digits, connector punctuation such as "_") removed, so that no address
    /// can name a folder or climb out of the data folder; longer than <see cref="MAX_STEM_LENGTH"/>,
    /// it is cut and ends in "_" and a digest of the whole stem.
    /// </summary>
    public static string RemoveSpecialCharacters(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        var stem = NotAWordCharacter().Replace(str, "");
        if (stem.Length <= MAX_STEM_LENGTH) return stem;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(stem));
        var tail = Convert.ToHexStringLower(digest)[..DIGEST_CHARS];
        return string.Concat(stem.AsSpan(0, MAX_STEM_LENGTH - DIGEST_CHARS - 1), "_", tail);
    }

    /// <summary>
    /// The file stem a picture at <paramref name="address"/> is cached under: the address's word
    /// characters (their end, cut to fit) for a reader of the folder, then "_" and a digest of the
    /// whole address, so that addresses differing only in punctuation or case never share a file.
    /// Empty for an empty address.
    /// </summary>
    public static string StemOf(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var readable = NotAWordCharacter().Replace(address, "");
        var room = MAX_STEM_LENGTH - DIGEST_CHARS - 1;
        if (readable.Length > room) readable = readable[^room..];
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..DIGEST_CHARS];
        return readable + "_" + digest;
    }

    /// <summary>
    /// Whether <paramref name="stem"/> has a form this cache gives its files: the one of
    /// <see cref="StemOf"/> (or a long stem's cut form), or the whole address's word characters
    /// that earlier versions used, which begin with the scheme ("http..."), as every address
    /// fetched does.
    /// </summary>
    public static bool IsOwnStem(string stem) => IsValidStem(stem) && (OwnStem().IsMatch(stem) || EarlierStem().IsMatch(stem));

    [GeneratedRegex("_[0-9a-f]{16}$")]
    private static partial Regex OwnStem();

    [GeneratedRegex("^https?[A-Za-z0-9]")]
    private static partial Regex EarlierStem();

    /// <summary>Whether <paramref name="stem"/> may name a picture file: word characters only, not empty, not too long.</summary>
    public static bool IsValidStem(string? stem) =>
        !string.IsNullOrEmpty(stem) && stem.Length <= MAX_STEM_LENGTH && !NotAWordCharacter().IsMatch(stem);

    /// <summary>The picture file of a stem in <paramref name="folder"/>; null for a stem that may not name a file.</summary>
    public static string? PathOf(string? folder, string? stem) =>
        string.IsNullOrEmpty(folder) || !IsValidStem(stem) ? null : Path.Combine(folder, stem + ".png");

    /// <summary>The whole table as the cache string, in the order given.</summary>
    public static string Format(IEnumerable<RemoteImages> entries)
    {
        var text = new StringBuilder();
        foreach (var e in entries)
        {
            text.Append(RECORD_START).Append(Escape(e.bundleID))
                .Append(FIELD_END).Append(Escape(e.url))
                .Append(FIELD_END).Append(e.priority.ToString(CultureInfo.InvariantCulture))
                .Append(FIELD_END).Append(Escape(e.image_large))
                .Append(FIELD_END).Append(Escape(e.image_small))
                .Append(FIELD_END).Append(Escape(e.image_icon));
        }
        return text.ToString();
    }

    /// <summary>The pieces of a cache string between record starts; the first is what precedes the first record (always empty when written here).</summary>
    public static string[] Records(string? cache) => (cache ?? "").Split(RECORD_START);

    /// <summary>The fields of one record, still escaped.</summary>
    public static string[] Fields(string record) => record.Split(FIELD_END);

    /// <summary>A field as written: "%", "&lt;" and "&gt;" percent-encoded.</summary>
    public static string Escape(string? field)
    {
        if (string.IsNullOrEmpty(field)) return "";
        if (field.AsSpan().IndexOfAny('%', RECORD_START, FIELD_END) < 0) return field;
        return field.Replace("%", "%25", StringComparison.Ordinal)
                    .Replace("<", "%3C", StringComparison.Ordinal)
                    .Replace(">", "%3E", StringComparison.Ordinal);
    }

    /// <summary>A field as read: "%25", "%3C" and "%3E" (either case) decoded; every other "%" stays as it is.</summary>
    public static string Unescape(string field)
    {
        if (field.IndexOf('%', StringComparison.Ordinal) < 0) return field;
        var text = new StringBuilder(field.Length);
        for (var i = 0; i < field.Length; i++)
        {
            var c = field[i];
            if (c == '%' && i + 2 < field.Length)
            {
                var code = field.Substring(i + 1, 2).ToUpperInvariant();
                var decoded = code switch
                {
                    "25" => '%',
                    "3C" => RECORD_START,
                    "3E" => FIELD_END,
                    _ => '\0',
                };
                if (decoded != '\0')
                {
                    text.Append(decoded);
                    i += 2;
                    continue;
                }
            }
            text.Append(c);
        }
        return text.ToString();
    }
}
