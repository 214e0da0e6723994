using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;
using Calmora.Tutorial;
using static Calmora.Board.Rules.GridUtils;
using Overlay = Calmora.Tutorial.Tutorial;

namespace Calmora.Tests.Tutorial;

/// <summary>The shipped tutorial steps and levels, and a board scene with the overlay's template.</summary>
internal static class TutorialFixtures
{
    public static string Assets => DataAssets.FindRoot();

    /// <summary>The steps the game ships.</summary>
    public static TutorialSteps ShippedSteps() => TutorialSteps.Read(Path.Combine(Assets, "data", "TutorialStepData.json"));

    /// <summary>The shipped level list.</summary>
    public static List<LevelData> ShippedLevels() => LevelFile.ReadLevelList(Path.Combine(Assets, "data", "LevelManagerData.json")).levelData;

    /// <summary>A board scene played as <paramref name="level"/> whose board has the overlay's template with <paramref name="steps"/> (the shipped ones by default).</summary>
    public static BoardScene Scene(int level, TutorialSteps? steps = null, int palettes = 4)
    {
        var s = new BoardScene(level: level, palettes: palettes);
        TutorialTemplates.GiveTo(s.Board, steps ?? ShippedSteps());
        return s;
    }

    /// <summary>The board's overlay, once a tutorial level has made it.</summary>
    public static Overlay Overlay(this BoardScene s) => (Overlay)s.Board.Tutorial!;

    /// <summary>Cells whose blocks a touch could pick now, in cell order.</summary>
    public static int[] Pickable(this BoardScene s) => Enumerable.Range(0, s.Board.AllBlocks.Count).Where(s.Board.CanBePicked).ToArray();

    /// <summary>A step that moves the block of cell <paramref name="start"/> to <paramref name="end"/> along a row (<paramref name="row"/>) or a column, with its two hint endpoints.</summary>
    public static TutorialStepData Step(int start, int end, bool row, (int id, Direction side) from, (int id, Direction side) to) => new()
    {
        blockStartIndex = start,
        blockEndIndex = end,
        isOnlyRowMove = row,
        isOnlyColumnMove = !row,
        startEndpoint = new EndpointData(from.id, from.side),
        endEndpoint = new EndpointData(to.id, to.side),
    };

    /// <summary>Four copies of <paramref name="step"/>, so that any step index shows it.</summary>
    public static TutorialSteps AllSteps(TutorialStepData step) => new() { tutorialStepData = [step, step, step, step] };
}
