using Calmora.Board.Rules;
using Calmora.Tutorial;

namespace Calmora.LevelTools;

/// <summary>The finger drags of a tutorial level's steps, for a replay that follows the hints.</summary>
public static class TutorialReplay
{
    /// <summary>The drags that follow the steps of a tutorial level exactly, or null when a step cannot be followed.</summary>
    public static List<FingerDrag>? FingerDrags(LevelData level, TutorialSteps steps, int levelNumber)
    {
        var drags = new List<FingerDrag>();
        foreach (var index in TutorialSteps.StepsOf(levelNumber))
        {
            if (index >= steps.tutorialStepData.Count) return null;
            var step = steps.tutorialStepData[index];
            var columns = level.gridSize.x;
            if (TutorialRules.StepDrag(step, columns, level.gridSize.y, out _) is null) return null;
            var cells = step.isOnlyRowMove
                ? step.blockEndIndex % columns - step.blockStartIndex % columns
                : step.blockEndIndex / columns - step.blockStartIndex / columns;
            drags.Add(new FingerDrag(step.blockStartIndex, step.isOnlyRowMove, cells));
        }
        return drags;
    }
}
