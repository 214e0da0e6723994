using System.Text.Json;
using Calmora.Board;

namespace Calmora.Tutorial;

/// <summary>
/// The tutorial's steps (data asset "TutorialStepData", <c>{"tutorialStepData": [...]}</c>):
/// four steps, 0 to 3. Level 0 starts at step 0, level 1 at step 1 and level 2 at step 3;
/// a step whose block reaches its goal without solving the level advances to the next.
/// </summary>
public sealed class TutorialSteps
{
    /// <summary>The number of steps the tutorial has.</summary>
    public const int STEP_COUNT = 4;

    public List<TutorialStepData> tutorialStepData = [];

    /// <summary>The step a level starts at: 0, 1 and 3 for levels 0, 1 and 2, −1 for every other level.</summary>
    public static int FirstStepOf(int levelNumber) => levelNumber switch
    {
        0 => 0,
        1 => 1,
        2 => 3,
        _ => -1,
    };

    /// <summary>The steps a level shows when each is followed exactly: from its first step up to the step before the next level's first.</summary>
    public static IReadOnlyList<int> StepsOf(int levelNumber) => levelNumber switch
    {
        0 => [0],
        1 => [1, 2],
        2 => [3],
        _ => [],
    };

    /// <summary>Reads the steps; a missing or malformed file gives a <see cref="LevelFileException"/> naming it.</summary>
    public static TutorialSteps Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : $"the file cannot be read ({e.Message})", e);
        }
        try
        {
            var steps = JsonSerializer.Deserialize<TutorialSteps>(text, LevelFile.JsonOptions) ?? throw new LevelFileException(path, "the file holds null");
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
