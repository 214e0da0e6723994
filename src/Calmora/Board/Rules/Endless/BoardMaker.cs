using Calmora.Board.Rules.Design;

namespace Calmora.Board.Rules.Endless;

/// <summary>
/// Makes the board a code names. The seed alone picks the size, the colours and the scramble
/// within the code's size class, then the level generator makes a board that is not solved at
/// the start and whose fewest drags are proven, all drawn from one <see cref="BoardRandom"/>.
/// What a code of version 1 gives is fixed: a change here that moves any board needs a new
/// version, with the old one kept beside it.
/// </summary>
public static class BoardMaker
{
    /// <summary>
    /// The shape of one size class: columns and rows each from a range, colours, the scramble's
    /// length, the fewest drags a board kept may need, and the boards its proof may visit (which
    /// keeps every board quick to make on one core; harder candidates are passed over).
    /// </summary>
    public sealed record SizeRule(int MinColumns, int MaxColumns, int MinRows, int MaxRows, int MinColors, int MaxColors, int MinDrags, int MaxDrags, int LeastFewest, long NodeBudget);

    public static SizeRule RuleOf(BoardSizeClass size) => size switch
    {
        BoardSizeClass.Small => new SizeRule(3, 4, 3, 4, 2, 2, 2, 3, 2, 100_000),
        BoardSizeClass.Medium => new SizeRule(4, 5, 5, 6, 2, 3, 3, 4, 3, 100_000),
        BoardSizeClass.Large => new SizeRule(5, 6, 7, 8, 3, 4, 3, 4, 3, 6_000),
        _ => throw new ArgumentOutOfRangeException(nameof(size), size, "only the generated size classes have rules"),
    };

    /// <summary>The board of a generated code (small, medium or large).</summary>
    public static GeneratedBoard Make(BoardCode code)
    {
        if (code.Size == BoardSizeClass.Level) throw new ArgumentException("a level's code names a shipped level, not a generated board", nameof(code));
        if (code.Version != 1) throw new ArgumentException($"no generator of version {code.Version}", nameof(code));
        var rule = RuleOf(code.Size);
        var random = new BoardRandom(BoardRandom.Mix(code.Seed, (ulong)code.Size + 1));
        var columns = random.Next(rule.MinColumns, rule.MaxColumns + 1);
        var rows = random.Next(Math.Max(rule.MinRows, columns), rule.MaxRows + 1);
        var colors = random.Next(rule.MinColors, rule.MaxColors + 1);
        var drags = random.Next(rule.MinDrags, rule.MaxDrags + 1);
        var options = new GeneratorOptions
        {
            Columns = columns,
            Rows = rows,
            Colors = colors,
            FillColors = colors + 1,
            TargetDrags = drags,
            MinimumDrags = Math.Min(rule.LeastFewest, drags),
            NodeBudget = rule.NodeBudget,
            SolveLimit = TimeSpan.FromMinutes(5),
            ParallelProof = false,
            MaxAttempts = 200,
        };
        for (var round = 0; round < 20; round++)
        {
            if (LevelGenerator.Generate(options, random) is { } made)
            {
                return new GeneratedBoard(code, made.Level, made.Level.fewest ?? made.Solution.Count, made.Solution);
            }
        }
        throw new InvalidOperationException($"no board found for {code}");
    }

    /// <summary>The board a code names: a generated one, or the shipped level of that number.</summary>
    public static bool TryResolve(BoardCode code, IReadOnlyList<LevelData> levels, out LevelData? level, out BoardCodeProblem problem)
    {
        problem = BoardCodeProblem.None;
        level = null;
        if (code.Size != BoardSizeClass.Level)
        {
            level = Make(code).Level;
            return true;
        }
        if (code.Seed >= (ulong)levels.Count)
        {
            problem = BoardCodeProblem.NoSuchLevel;
            return false;
        }
        level = levels[(int)code.Seed];
        return true;
    }
}
