using System.Numerics;
using System.Text;
using Calmora.Board.Rules.Endless;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The dialog where a player types a board code read off a friend's screen: a title, the field
/// with what is typed so far (upper case, the dashes put in as codes are written: M1-53AW-Y4NE),
/// a line under it saying why the last try did not read, Play and a close button. Created once
/// from its template and shown again each time the paste button finds no code on the clipboard;
/// it slides in from below, and Close (Esc, the pad's B) sends it up and away. The game decides
/// whether the text names a board; a text that does not keeps its characters for mending.
/// </summary>
public sealed class CodeEntryPanel : Component
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    /// <summary>The names the dialog's code needs in its layout.</summary>
    public const string PANEL = "codeEntryPanel";
    public const string FIELD = "codeEntryField";
    public const string CARET = "codeCaret";
    public const string ERROR = "codeEntryError";
    public const string PLAY = "codePlay";
    public const string CLOSE = "codeClose";

    /// <summary>Caption keys of the reasons a text does not read.</summary>
    public const string NOT_A_CODE = "notACode";
    public const string NEWER_CODE = "newerCode";

    /// <summary>The longest text the field shows, dashes included: the most the code reader looks at.</summary>
    public const int MAX_LENGTH = BoardCode.MAX_TEXT;

    /// <summary>The room kept between the text and the caret after it.</summary>
    private const float CARET_GAP = 8f;

    public UIController uIController = null!;
    public UiRect rt = null!;
    public UiRect panel = null!;
    public Text fieldText = null!;
    public UiRect caret = null!;
    public CaptionText error = null!;
    public UiRect close = null!;

    /// <summary>Play and Close act only while true: not while the dialog slides.</summary>
    public bool isInteractable;

    private readonly StringBuilder typed = new(MAX_LENGTH);
    private BaseTween? slide;
    private bool leaving;
    private float fieldFontSize;
    private Vector2 closeAnchor;
    private Vector2 closePlace;

    /// <summary>Whether the dialog is up and not leaving: only then does it take keys.</summary>
    public bool IsOpen => SceneObject.ActiveSelf && !leaving;

    /// <summary>What the field shows, dashes included.</summary>
    public string Shown => fieldText.Content;

    /// <summary>The reason shown under the field; empty when none is.</summary>
    public string Problem => error.text.Content;

    /// <summary>Once, as the dialog is built: no reason under the field yet, and the layout's own place of the close button.</summary>
    public void Init()
    {
        fieldFontSize = fieldText.FontSize;
        closeAnchor = close.AnchorMin;
        closePlace = close.AnchoredPosition;
        error.Show("");
        Refresh();
    }

    /// <summary>
    /// Shows the dialog with <paramref name="text"/> in the field (what the clipboard held, when
    /// it looked like a mistyped code; null for an empty field) and <paramref name="problem"/>
    /// under it (null for none).
    /// </summary>
    public void Open(string? text, string? problem)
    {
        SceneObject.SetActive(true);
        leaving = false;
        typed.Clear();
        Append(text);
        error.Show(problem ?? "");
        Refresh();
        // The close button keeps to the corner where a line of the language ends.
        var rightToLeft = uIController.Context.Progress.IsRightToLeft;
        var anchor = rightToLeft ? new Vector2(1f - closeAnchor.X, closeAnchor.Y) : closeAnchor;
        close.AnchorMin = close.AnchorMax = anchor;
        close.AnchoredPosition = rightToLeft ? new Vector2(-closePlace.X, closePlace.Y) : closePlace;
        isInteractable = false;
        slide?.AbortTween();
        panel.AnchoredPosition = new Vector2(0f, -UiConstants.OFF_SCREEN_Y);
        slide = panel.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, EASE, 0f, SlideDone);
    }

    private void SlideDone()
    {
        slide = null;
        isInteractable = true;
    }

    /// <summary>A letter or digit typed: false when it is neither, or the field is full.</summary>
    public bool Type(char c)
    {
        if (!IsOpen || !char.IsAsciiLetterOrDigit(c)) return false;
        var before = typed.Length;
        Append(c.ToString());
        if (typed.Length == before) return false;
        Edited();
        return true;
    }

    /// <summary>Back: the last character goes (a dash goes with the character after it).</summary>
    public void DeleteLast()
    {
        if (!IsOpen || typed.Length == 0) return;
        typed.Length--;
        Edited();
    }

    /// <summary>Ctrl+V: the letters and digits of <paramref name="text"/> join what is typed, as far as the field holds.</summary>
    public void Paste(string? text)
    {
        if (!IsOpen || string.IsNullOrEmpty(text)) return;
        Append(text);
        Edited();
    }

    /// <summary>Why the text did not read, under the field; the text stays as it is.</summary>
    public void ShowProblem(string message) => error.Show(message);

    /// <summary>Play (or Enter): the game reads the text, and plays its board or says why not.</summary>
    public void PlayClick()
    {
        if (IsOpen) uIController.CodeEntryPlay(fieldText.Content);
    }

    /// <summary>Close (Esc, the pad's B): the dialog goes up and away and the home screen takes taps again.</summary>
    public void CloseClick()
    {
        if (!IsOpen) return;
        leaving = true;
        isInteractable = false;
        slide?.AbortTween();
        slide = panel.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, EASE, 0f, Left);
        uIController.CodeEntryClosed();
    }

    /// <summary>The board the text names is coming: the dialog goes at once, as the home screen does.</summary>
    public void Played()
    {
        slide?.AbortTween();
        Left();
    }

    private void Left()
    {
        slide = null;
        leaving = false;
        isInteractable = false;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The characters of a code as it is written: <paramref name="kept"/>'s letters and digits,
    /// upper case, with a dash before the third and the seventh (M1-53AW-Y4NE), each put in
    /// once a character follows it.
    /// </summary>
    public static string Format(ReadOnlySpan<char> kept)
    {
        var shown = new StringBuilder(kept.Length + BoardCode.DashesAfter.Length);
        for (var i = 0; i < kept.Length; i++)
        {
            if (BoardCode.DashesAfter.Contains(i)) shown.Append('-');
            shown.Append(char.ToUpperInvariant(kept[i]));
        }
        return shown.ToString();
    }

    /// <summary>
    /// A text that looks like a mistyped code, as the field would show it (letters and digits,
    /// and the spaces and dashes of a written code, beginning with a size letter); null for
    /// anything else, which the field does not take over.
    /// </summary>
    public static string? CodeLike(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var kept = new StringBuilder();
        foreach (var c in text)
        {
            if (BoardCode.IsSeparator(c)) continue;
            if (!char.IsAsciiLetterOrDigit(c)) return null;
            kept.Append(char.ToUpperInvariant(c));
        }
        if (kept.Length == 0 || !BoardCode.IsSizeLetter(kept[0])) return null;
        var shown = Format(kept.ToString());
        return shown.Length <= MAX_LENGTH ? shown : null;
    }

    /// <summary>Adds the letters and digits of <paramref name="text"/> while the field, dashes included, stays within its length.</summary>
    private void Append(string? text)
    {
        if (text is null) return;
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c)) continue;
            if (ShownLength(typed.Length + 1) > MAX_LENGTH) break;
            typed.Append(char.ToUpperInvariant(c));
        }
    }

    private static int ShownLength(int characters)
    {
        var length = characters;
        foreach (var at in BoardCode.DashesAfter)
        {
            if (characters > at) length++;
        }
        return length;
    }

    /// <summary>The text changed: the reason for the last try no longer holds.</summary>
    private void Edited()
    {
        if (error.text.Content.Length > 0) error.Show("");
        Refresh();
    }

    /// <summary>The field shows the text, made smaller when it would run past the field's edges, with the caret after it.</summary>
    private void Refresh()
    {
        var text = Format(typed.ToString());
        fieldText.Content = text;
        var room = fieldText.SceneObject.GetComponent<UiRect>()!.Size.X;
        var size = fieldFontSize;
        var width = text.Length == 0 ? 0f : Scene.TextMeasurer.Measure(text, size, fieldText.LineSpacing, null).width;
        if (width > room)
        {
            size *= room / width;
            width = room;
        }
        fieldText.FontSize = size;
        caret.AnchoredPosition = new Vector2(text.Length == 0 ? 0f : width / 2f + CARET_GAP, 0f);
    }
}
