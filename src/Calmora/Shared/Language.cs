namespace Calmora.Shared;

/// <summary>
/// Every text of the game in one language. The fields are read from the language table by
/// their names; a text missing from the file stays empty.
/// </summary>
public sealed class Language
{
    /// <summary>The language's own name, for editing only.</summary>
    public string langaugeRefName = "";

    public string calmora = "";

    public string levelsSolved = "";

    public string distanceSwiped = "";

    public string endsConnected = "";

    public string weHaveUpdatedOurTerms = "";

    public string termsDesc = "";

    public string termsRejectDesc = "";

    public string termsOfService = "";

    public string privacyPolicy = "";

    public string accept = "";

    public string reject = "";

    public string close = "";

    /// <summary>Asks for push-notification permission; no screen shows it.</summary>
    public string pushNotifPermission = "";

    /// <summary>Asks for a store rating; no screen shows it.</summary>
    public string ratingNotif = "";

    public string yes = "";

    public string no = "";

    public string later = "";

    /// <summary>Share message about a solved level; "{{n}}" stands for the level number.</summary>
    public string iSolved = "";

    /// <summary>Share message sent with both shared pictures.</summary>
    public string sharingText = "";

    /// <summary>Text of the end-of-levels screen, several lines.</summary>
    public string newLevelsComing = "";

    /// <summary>Question of the skip-level confirmation.</summary>
    public string skipLevel = "";

    /// <summary>The texts in declaration order, with their field names.</summary>
    public IEnumerable<(string field, string text)> Texts()
    {
        yield return (nameof(langaugeRefName), langaugeRefName);
        yield return (nameof(calmora), calmora);
        yield return (nameof(levelsSolved), levelsSolved);
        yield return (nameof(distanceSwiped), distanceSwiped);
        yield return (nameof(endsConnected), endsConnected);
        yield return (nameof(weHaveUpdatedOurTerms), weHaveUpdatedOurTerms);
        yield return (nameof(termsDesc), termsDesc);
        yield return (nameof(termsRejectDesc), termsRejectDesc);
        yield return (nameof(termsOfService), termsOfService);
        yield return (nameof(privacyPolicy), privacyPolicy);
        yield return (nameof(accept), accept);
        yield return (nameof(reject), reject);
        yield return (nameof(close), close);
        yield return (nameof(pushNotifPermission), pushNotifPermission);
        yield return (nameof(ratingNotif), ratingNotif);
        yield return (nameof(yes), yes);
        yield return (nameof(no), no);
        yield return (nameof(later), later);
        yield return (nameof(iSolved), iSolved);
        yield return (nameof(sharingText), sharingText);
        yield return (nameof(newLevelsComing), newLevelsComing);
        yield return (nameof(skipLevel), skipLevel);
    }
}
