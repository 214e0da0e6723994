using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The end-of-levels dialog: tells a player who has finished every level that more are coming and
/// leads back home. Created once from its template and shown again each time it is needed,
/// sliding in from below; Home sends it up and away while the home screen comes in.
/// </summary>
public sealed class NewLevelsComingPanel : Component
{
    public UIController uIController = null!;
    public bool isInteractable;
    public UiRect rt = null!;

    private BaseTween? slide;

    public UiRect Rt => rt;

    /// <summary>Home on this dialog; the hub announces it too.</summary>
    public event Action? HomeClickEvent;

    /// <summary>The dialog's words: every level solved, or how many are left skipped.</summary>
    public Text? message;

    /// <summary>Caption keys of the words when levels were skipped ("{{n}}" standing for how many).</summary>
    public const string LEVELS_SKIPPED = "levelsSkipped";
    public const string LEVELS_SKIPPED_ONE = "levelsSkippedOne";
    public const string ALL_SOLVED = "newLevelsComing";

    private string? allSolvedWords;

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        SayWhatIsLeft();
        isInteractable = false;
        slide?.AbortTween();
        rt.AnchoredPosition = new Vector2(0f, -UiConstants.OFF_SCREEN_Y);
        slide = rt.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, Shown);
    }

    private void Shown()
    {
        slide = null;
        isInteractable = true;
    }

    /// <summary>With skipped levels, says how many ("3 levels skipped") and where to play them; else that every level is solved.</summary>
    private void SayWhatIsLeft()
    {
        if (message is null) return;
        var captions = uIController.Context.Captions;
        var skipped = uIController.Context.Progress.SkippedCount;
        var fitted = message.SceneObject.GetComponent<CaptionText>();
        // The words the dialog was made with, for a table without the caption: the dialog is reused.
        allSolvedWords ??= message.Content;
        if (skipped == 0)
        {
            Say(captions.Get(ALL_SOLVED) ?? allSolvedWords);
            return;
        }
        var pattern = skipped == 1
            ? captions.Get(LEVELS_SKIPPED_ONE) ?? "You've reached the last level!\n1 level skipped: play it from the levels page."
            : captions.Get(LEVELS_SKIPPED) ?? "You've reached the last level!\n{{n}} levels skipped: play them from the levels page.";
        Say(pattern.Replace("{{n}}", skipped.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        void Say(string words)
        {
            if (fitted is not null) fitted.Show(words);
            else message.Content = words;
        }
    }

    /// <summary>The levels button: the dialog leaves as Home makes it, and the levels page comes.</summary>
    public void LevelsClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        slide?.AbortTween();
        slide = rt.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, Left);
        uIController.RaiseNewLevelsComingLevelsClick();
    }

    public void HomeClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        slide?.AbortTween();
        slide = rt.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, Left);
        HomeClickEvent?.Invoke();
        uIController.RaiseNewLevelsComingHomeClick();
    }

    /// <summary>Endless on this dialog: home, with the endless size choice open.</summary>
    public void EndlessClick()
    {
        if (!isInteractable) return;
        uIController.ShowSizeChoiceNext = true;
        HomeClick();
    }

    private void Left()
    {
        slide = null;
        SceneObject.SetActive(false);
    }

    public void GenericButtonClick() => uIController.Context.ButtonFeedback();
}
