using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

/// <summary>
/// The tutorial's overlay as the board drives it: the board makes it once from its
/// <see cref="GridController.tutorialTemplate"/>, hands it the board, shows a step at the start of
/// a tutorial level and after each release, and stops it when a level is left. The overlay
/// hides itself as soon as a drag starts.
/// </summary>
public interface ITutorialOverlay
{
    /// <summary>The overlay's object, a child of the board.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The steps, 0 to 3.</summary>
    IReadOnlyList<TutorialStepData> TutorialStepData { get; }

    /// <summary>A step is being shown, and hides when a drag starts.</summary>
    bool IsTutorialPlaying { get; }

    /// <summary>Sets the board whose positions, size and held block the overlay reads.</summary>
    void Init(GridController gridController);

    /// <summary>Shows step <paramref name="tutorialStep"/> and loops its hint, after 0.9 s when <paramref name="isDelayed"/>.</summary>
    void ShowTutorial(int tutorialStep, bool isDelayed);

    /// <summary>Ends the hint's loop and fades the overlay out.</summary>
    void StopTutorial();

    /// <summary>
    /// A touch on a block the step does not allow: the hint, if it plays, starts its loop again
    /// at once, lighting up on the block to move (a loop already lighting up there goes on).
    /// </summary>
    void RestartTutorialAnim();
}
