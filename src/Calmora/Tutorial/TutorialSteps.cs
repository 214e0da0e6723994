using System.Text.Json;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Tutorial;

/// <summary>
/// The tutorial's steps (data asset "TutorialStepData", <c>{"tutorialStepData": [...]}</c>):
/// four steps, 0 to 3. Level 0 starts at step 0, level 1 at step 1 and level 2 at step 3;
/// a step whose block reaches its goal without solving the level advances to the next.
/// </summary>
public sealed class TutorialSteps
{
    /// <summary>The number of steps the tutorial has.</summary>
    public const int STEP_COUNT = GridController.TUTORIAL_STEPS;

    /// <summary>The data asset's name.</summary>
    public const string ASSET_NAME = "TutorialStepData";

    public List<TutorialStepData> tutorialStepData = [];

    private static readonly JsonSerializerOptions readOptions = LevelFile.JsonOptionsWith(TutorialJsonContext.Default);

    /// <summary>The step a level starts at: 0, 1 and 3 for levels 0, 1 and 2, −1 for every other level.</summary>
    public static int FirstStepOf(int levelNumber) => GridController.FirstTutorialStepOf(levelNumber);

    /// <summary>The steps a level shows when each is followed exactly: from its first step to its last, the step before the next level's first.</summary>
    public static IReadOnlyList<int> StepsOf(int levelNumber)
    {
        var first = GridController.FirstTutorialStepOf(levelNumber);
        if (first == -1) return [];
        var last = GridController.LastTutorialStepOf(levelNumber);
        return Enumerable.Range(first, last - first + 1).ToList();
    }

    /// <summary>The game's steps, data asset "TutorialStepData"; none when the assets hold no such file (levels then play without tutorial).</summary>
    /// <exception cref="LevelFileException">The file cannot be read, is malformed, or does not hold the four steps.</exception>
    public static TutorialSteps? Load(DataAssets assets)
    {
        var path = assets.PathOf(ASSET_NAME);
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        var steps = Read(path);
        if (steps.tutorialStepData.Count != STEP_COUNT)
        {
            throw new LevelFileException(path, $"\"tutorialStepData\" holds {steps.tutorialStepData.Count} steps; the tutorial has {STEP_COUNT} (0 to 3)");
        }
        return steps;
    }

    /// <summary>Reads the steps; a missing or malformed file gives a <see cref="LevelFileException"/> naming it.</summary>
    public static TutorialSteps Read(string path)
    {
        string text;
        try
        {
            text = SafeFile.DecodeText(SafeFile.ReadWhole(path, LevelFile.MAX_FILE_BYTES));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : $"the file cannot be read ({e.Message})", e);
        }
        try
        {
            var steps = JsonSerializer.Deserialize<TutorialSteps>(text, readOptions) ?? throw new LevelFileException(path, "the file holds null");
            if (steps.tutorialStepData is null || steps.tutorialStepData.Any(s => s is null || s.startEndpoint is null || s.endEndpoint is null))
            {
                throw new LevelFileException(path, "\"tutorialStepData\" must be a list of steps, each with a startEndpoint and an endEndpoint");
            }
            return steps;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new LevelFileException(path, $"malformed JSON{where}: {e.Message}", e);
        }
    }
}
