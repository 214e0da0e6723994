/*
 * Checks how a locale is found and which language id it gives. LocaleString takes an override, an
 * environment lookup and a UI culture name, and brings the one that applies to a form such as
 * "pt_BR"; IdForLocale maps that string to an id, and GetLanguageId goes from override and
 * environment to the id in one call. An override wins over both other sources, and a culture that
 * is not null wins over the environment. The environment is passed in as a function, so these
 * tests do not depend on the variables of the process running them.
 */
using Calmora.Localisation;

namespace Calmora.Tests.Localisation;

public sealed class LanguageSelectorTests
{
    /// <summary>An environment of "NAME=value" pairs separated by ';' ("LANG=" sets an empty value).</summary>
    private static Func<string, string?> Environment(string pairs)
    {
        // The limit of 2 keeps any later '=' in the value, and "LANG=" becomes the name with an
        // empty value. Each pair needs its '=', and a name given twice makes ToDictionary throw.
        var values = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        // A name that is not listed gives null, which keeps an unset variable distinct from one
        // set to an empty value.
        return name => values.GetValueOrDefault(name);
    }

    private static readonly Func<string, string?> noEnvironment = _ => null;

    /// <summary>
    /// Chinese and Portuguese also depend on the region, with different fallbacks: "zh_TW" lacks
    /// "CN" and becomes English, id 0, while "pt_PT" lacks "BR" and stays Portuguese, id 13.
    /// </summary>
    [Theory]
    // Every id of the table, with the locales that pick it.
    [InlineData("en_US", 0)]
    [InlineData("en_GB", 0)]
    [InlineData("ar_EG", 1)]
    [InlineData("ar_", 1)]
    [InlineData("zh_CN", 2)]
    [InlineData("zh_CN_extra", 2)] // "CN" anywhere in the string
    [InlineData("zh_TW", 0)]
    [InlineData("zh_HK", 0)]
    [InlineData("zh_", 0)]
    [InlineData("da_DK", 3)]
    [InlineData("nl_BE", 4)]
    [InlineData("fi_FI", 5)]
    [InlineData("fil_PH", 5)] // Filipino is cut to "fi"
    [InlineData("fr_CA", 6)]
    [InlineData("de_AT", 7)]
    [InlineData("hi_IN", 8)]
    [InlineData("id_ID", 9)]
    [InlineData("it_IT", 10)]
    [InlineData("ja_JP", 11)]
    [InlineData("ko_KR", 12)]
    [InlineData("pt_PT", 13)]
    [InlineData("pt_", 13)]
    [InlineData("pt_BR", 14)]
    [InlineData("ptBR_", 14)] // five characters holding "BR"
    [InlineData("pt_BRA", 13)] // six characters
    [InlineData("pt_XB", 13)]
    [InlineData("ru_RU", 15)]
    [InlineData("es_419", 16)]
    [InlineData("tr_TR", 17)]
    [InlineData("th_TH", 18)]
    [InlineData("vi_VN", 19)]
    // Unlisted, empty and too short locales are English.
    [InlineData("sv_SE", 0)]
    [InlineData("_", 0)]
    [InlineData("a", 0)]
    [InlineData("", 0)]
    // Comparisons are case-sensitive.
    [InlineData("AR_EG", 0)]
    [InlineData("Ja_JP", 0)]
    [InlineData("zh_cn", 0)]
    [InlineData("pt_br", 13)]
    public void TheLocaleStringPicksTheLanguageOfItsFirstTwoLetters(string locale, int id)
    {
        Assert.Equal(id, LanguageSelector.IdForLocale(locale));
    }

    /// <summary>
    /// The encoding after '.' and the modifier after '@' are cut off, and a bare language gains an
    /// underscore: "de_DE.UTF-8@euro" becomes "de_DE" and "pt" becomes "pt_".
    /// </summary>
    [Theory]
    [InlineData("", "en_US", 0)]
    [InlineData("LANG=pt_BR.UTF-8", "pt_BR", 14)]
    [InlineData("LANG=pt_PT.UTF-8", "pt_PT", 13)]
    [InlineData("LANG=pt", "pt_", 13)]
    [InlineData("LANG=de_DE.UTF-8@euro", "de_DE", 7)]
    [InlineData("LANG=sr_RS@latin", "sr_RS", 0)]
    [InlineData("LANG=zh_TW.UTF-8", "zh_TW", 0)]
    [InlineData("LANG=zh_CN.GB18030", "zh_CN", 2)]
    [InlineData("LANG=fil_PH.UTF-8", "fil_PH", 5)]
    [InlineData("LC_MESSAGES=ja_JP.UTF-8;LANG=fr_FR.UTF-8", "ja_JP", 11)]
    [InlineData("LC_ALL=ar_EG.UTF-8;LC_MESSAGES=ja_JP.UTF-8;LANG=fr_FR.UTF-8", "ar_EG", 1)]
    // An empty value counts as unset.
    [InlineData("LC_ALL=;LC_MESSAGES=;LANG=ko_KR.UTF-8", "ko_KR", 12)]
    [InlineData("LC_ALL=;LANG=", "en_US", 0)]
    // C and POSIX name no locale, and the first variable set decides.
    [InlineData("LC_ALL=C;LANG=ar_EG.UTF-8", "en_US", 0)]
    [InlineData("LC_ALL=POSIX;LANG=ar_EG.UTF-8", "en_US", 0)]
    [InlineData("LC_MESSAGES=C.UTF-8;LANG=ru_RU.UTF-8", "en_US", 0)]
    [InlineData("LANG=C.UTF-8", "en_US", 0)]
    // Other variables play no part.
    [InlineData("LANGUAGE=de_DE;LC_CTYPE=fr_FR.UTF-8", "en_US", 0)]
    public void OnLinuxTheLocaleComesFromLcAllThenLcMessagesThenLang(string environment, string locale, int id)
    {
        // The first null means no override and the last no UI culture, which leaves the
        // environment to decide.
        Assert.Equal(locale, LanguageSelector.LocaleString(null, Environment(environment), null));
        Assert.Equal(id, LanguageSelector.IdForLocale(locale));
    }

    /// <summary>
    /// A script subtag is dropped and just the region kept. "zh-Hans-CN" becomes "zh_CN", id 2, but
    /// "zh-Hans" alone becomes "zh_", which has no "CN" and so gives English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "pt_BR", 14)]
    [InlineData("pt-PT", "pt_PT", 13)]
    [InlineData("zh-Hans-CN", "zh_CN", 2)]
    [InlineData("zh-Hant-TW", "zh_TW", 0)]
    [InlineData("zh-Hans", "zh_", 0)]
    [InlineData("fil-PH", "fil_PH", 5)]
    [InlineData("es-419", "es_419", 16)]
    [InlineData("en", "en_", 0)]
    [InlineData("", "en_US", 0)] // the invariant culture is no locale
    public void ElsewhereTheLocaleComesFromTheUiCultureAndNotTheEnvironment(string culture, string locale, int id)
    {
        // LANG names Japanese, id 11, which no case expects, so a value read from the environment
        // would show up as a failure.
        Assert.Equal(locale, LanguageSelector.LocaleString(null, Environment("LANG=ja_JP.UTF-8"), culture));
        Assert.Equal(id, LanguageSelector.IdForLocale(locale));
    }

    [Fact]
    public void OnThisLinuxTheDeviceLocaleIsReadFromTheEnvironment()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the UI culture decides, as tested above
        // GetLanguageId has no culture parameter and picks its source by platform, which is why
        // this check is limited to Linux.
        Assert.Equal(18, LanguageSelector.GetLanguageId(null, Environment("LANG=th_TH.UTF-8")));
        Assert.Equal(0, LanguageSelector.GetLanguageId(null, noEnvironment));
    }

    /// <summary>
    /// An override may use a hyphen or carry an encoding, and is normalised like the other sources.
    /// "C" as an override settles on "en_US" and does not fall through to the device locale.
    /// </summary>
    [Theory]
    [InlineData("ar_EG", "ar_EG", 1)]
    [InlineData("pt_BR", "pt_BR", 14)]
    [InlineData("pt_BR.UTF-8", "pt_BR", 14)]
    [InlineData("pt-BR", "pt_BR", 14)]
    [InlineData("zh_CN", "zh_CN", 2)]
    [InlineData("de", "de_", 7)]
    [InlineData("fil", "fil_", 5)]
    [InlineData("es_419", "es_419", 16)]
    [InlineData("C", "en_US", 0)]
    public void AnOverrideReplacesTheDeviceLocale(string code, string locale, int id)
    {
        var environment = Environment("LC_ALL=ja_JP.UTF-8");
        // The environment says Japanese and the second call's culture Korean. No case expects
        // either, so both calls show that the override alone decides.
        Assert.Equal(locale, LanguageSelector.LocaleString(code, environment, null));
        Assert.Equal(locale, LanguageSelector.LocaleString(code, environment, "ko-KR"));
        Assert.Equal(id, LanguageSelector.GetLanguageId(code, environment));
    }

    /// <summary>
    /// An override is held to a stricter form than a device locale: "zh-Hans-CN" is accepted as a
    /// UI culture above but refused here, as are wrong case, spaces and a region of three letters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("AR")]
    [InlineData("ar_eg")]
    [InlineData("pt_br")]
    [InlineData("arabic")]
    [InlineData("a")]
    [InlineData("ar_EGY")]
    [InlineData("ar EG")]
    [InlineData(" ar_EG")]
    [InlineData("1234")]
    [InlineData("zh-Hans-CN")]
    public void AnOverrideThatIsNoLocaleIsRefusedWithAClearMessage(string code)
    {
        // CheckOverride returns the message for a refused code and null for an accepted one; it
        // does not throw, whereas GetLanguageId does.
        var fault = LanguageSelector.CheckOverride(code);
        Assert.NotNull(fault);
        Assert.Contains($"\"{code}\"", fault);
        Assert.Contains("ar_EG", fault);
        var error = Assert.Throws<ArgumentException>(() => LanguageSelector.GetLanguageId(code, noEnvironment));
        // ArgumentException can append the parameter name to its Message, so just the start is
        // compared.
        Assert.StartsWith(fault, error.Message);
    }

    [Fact]
    public void EachLanguageHasAStableIdStringThatChoosesItAgainAsAnOverride()
    {
        // The position is the id. Chinese and Brazilian Portuguese need their region, since "zh_"
        // gives 0 and "pt_" gives 13.
        string[] expected =
        [
            "en", "ar", "zh_CN", "da", "nl", "fi", "fr", "de", "hi", "id",
            "it", "ja", "ko", "pt", "pt_BR", "ru", "es", "tr", "th", "vi",
        ];
        Assert.Equal(20, LanguageSelector.Count);
        Assert.Equal(LanguageTags.Count, LanguageSelector.Count);
        Assert.Equal(expected, Enumerable.Range(0, LanguageSelector.Count).Select(LanguageSelector.IdString));
        for (var id = 0; id < LanguageSelector.Count; id++)
        {
            var code = LanguageSelector.IdString(id);
            Assert.Null(LanguageSelector.CheckOverride(code));
            // With no environment a lost override would end as English, id 0, so every id above 0
            // proves that its own string chose it.
            Assert.Equal(id, LanguageSelector.GetLanguageId(code, noEnvironment));
        }
        // Ids outside the table are written as plain numbers instead of throwing.
        Assert.Equal("20", LanguageSelector.IdString(20));
        Assert.Equal("-1", LanguageSelector.IdString(-1));
    }
}
