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

    /// <summary>Title of the how-to-play page.</summary>
    public string howToPlay = "";

    /// <summary>How to play: sliding rows and columns, and the wrap at the edges.</summary>
    public string howToPlaySlide = "";

    /// <summary>How to play: connecting the ends of each colour to solve a level.</summary>
    public string howToPlayConnect = "";

    /// <summary>The about page: what the game is, then the licences of the fonts and libraries, several lines.</summary>
    public string aboutLicences = "";

    /// <summary>Share note: a shared picture was saved; "{{path}}" stands for where it is.</summary>
    public string pictureSaved = "";

    /// <summary>Share note: a screenshot was saved; "{{path}}" stands for where it is.</summary>
    public string screenshotSaved = "";

    /// <summary>Share note: the share text went to the clipboard.</summary>
    public string shareTextCopied = "";

    /// <summary>Share note: the share text was not copied; "{{reason}}" stands for why.</summary>
    public string shareTextNotCopied = "";

    /// <summary>Share note: a share stopped; "{{reason}}" stands for why.</summary>
    public string nothingShared = "";

    /// <summary>Share note: a screenshot stopped; "{{reason}}" stands for why.</summary>
    public string noScreenshotSaved = "";

    /// <summary>Drawer toggle: a symbol on every block and endpoint, one per colour.</summary>
    public string symbols = "";

    /// <summary>Drawer toggle: shorter decorative motion.</summary>
    public string lessMotion = "";

    /// <summary>The drawer's hint button.</summary>
    public string hint = "";

    /// <summary>The level-complete panel's move count; "{{n}}" stands for the number of moves.</summary>
    public string moveCount = "";

    /// <summary>The move count for a single move; "{{n}}" stands for the number.</summary>
    public string moveCountOne = "";

    /// <summary>The level-complete panel's mark of a level solved in its fewest moves.</summary>
    public string fewestMoves = "";

    /// <summary>How to play: the keys that undo, redo, ask for a hint and restart.</summary>
    public string howToPlayKeys = "";

    /// <summary>The levels page's title.</summary>
    public string levels = "";

    /// <summary>The end of the levels with levels skipped ("{{n}}" for how many), and with one.</summary>
    public string levelsSkipped = "";
    public string levelsSkippedOne = "";

    /// <summary>The level-complete panel's cue, shown once a tap goes on to the next level.</summary>
    public string tapToContinue = "";

    /// <summary>The home screen's endless play button.</summary>
    public string endless = "";

    /// <summary>The home screen's board of the day button.</summary>
    public string daily = "";

    /// <summary>The home screen's button that plays the board code on the clipboard (or opens the dialog where one is typed).</summary>
    public string playCode = "";

    /// <summary>The endless size choice: small boards.</summary>
    public string small = "";

    /// <summary>The endless size choice: medium boards.</summary>
    public string medium = "";

    /// <summary>The endless size choice: large boards.</summary>
    public string large = "";

    /// <summary>The level-complete panel's proven fewest moves of a generated board; "{{n}}" stands for the number.</summary>
    public string fewestOf = "";

    /// <summary>The note once a board code is on the clipboard.</summary>
    public string codeCopied = "";

    /// <summary>What the code entry says of a text that is not a board code (a typo, a wrong check character, a size that does not exist, junk).</summary>
    public string notACode = "";

    /// <summary>What the code entry says of a board code of a later version of the game.</summary>
    public string newerCode = "";

    /// <summary>The level-complete panel's button that copies the board's code.</summary>
    public string copy = "";

    /// <summary>The statistics page's line of endless and daily results; "{{solved}}", "{{fewest}}" and "{{streak}}" stand for the numbers.</summary>
    public string endlessStats = "";

    /// <summary>The note as the board of the day comes up; "{{date}}" stands for the date.</summary>
    public string dailyOf = "";

    /// <summary>The note as the board of a day already solved comes up; "{{date}}" and "{{n}}" (the day's best) stand for the values.</summary>
    public string dailyDone = "";
    /// <summary>The label of the home screen's statistics tab.</summary>
    public string statistics = "";

    /// <summary>The label of the home screen's about tab.</summary>
    public string about = "";

    /// <summary>The title of the dialog where a board code is typed.</summary>
    public string typeCode = "";

    /// <summary>That dialog's button that plays the typed code's board.</summary>
    public string playBoard = "";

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
        yield return (nameof(howToPlay), howToPlay);
        yield return (nameof(howToPlaySlide), howToPlaySlide);
        yield return (nameof(howToPlayConnect), howToPlayConnect);
        yield return (nameof(aboutLicences), aboutLicences);
        yield return (nameof(pictureSaved), pictureSaved);
        yield return (nameof(screenshotSaved), screenshotSaved);
        yield return (nameof(shareTextCopied), shareTextCopied);
        yield return (nameof(shareTextNotCopied), shareTextNotCopied);
        yield return (nameof(nothingShared), nothingShared);
        yield return (nameof(noScreenshotSaved), noScreenshotSaved);
        yield return (nameof(symbols), symbols);
        yield return (nameof(lessMotion), lessMotion);
        yield return (nameof(hint), hint);
        yield return (nameof(moveCount), moveCount);
        yield return (nameof(moveCountOne), moveCountOne);
        yield return (nameof(fewestMoves), fewestMoves);
        yield return (nameof(howToPlayKeys), howToPlayKeys);
        yield return (nameof(levels), levels);
        yield return (nameof(levelsSkipped), levelsSkipped);
        yield return (nameof(levelsSkippedOne), levelsSkippedOne);
        yield return (nameof(tapToContinue), tapToContinue);
        yield return (nameof(endless), endless);
        yield return (nameof(daily), daily);
        yield return (nameof(playCode), playCode);
        yield return (nameof(small), small);
        yield return (nameof(medium), medium);
        yield return (nameof(large), large);
        yield return (nameof(fewestOf), fewestOf);
        yield return (nameof(codeCopied), codeCopied);
        yield return (nameof(notACode), notACode);
        yield return (nameof(newerCode), newerCode);
        yield return (nameof(copy), copy);
        yield return (nameof(endlessStats), endlessStats);
        yield return (nameof(dailyOf), dailyOf);
        yield return (nameof(dailyDone), dailyDone);
        yield return (nameof(statistics), statistics);
        yield return (nameof(about), about);
        yield return (nameof(typeCode), typeCode);
        yield return (nameof(playBoard), playBoard);
    }
}
