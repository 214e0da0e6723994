namespace Calmora.Board.Rules.Design;

/// <summary>What kind of levels <see cref="LevelGenerator"/> makes.</summary>
public sealed class GeneratorOptions
{
    public int Columns { get; init; } = 4;

    public int Rows { get; init; } = 4;

    /// <summary>Colours that have endpoints: colour ids 0 to this less one.</summary>
    public int Colors { get; init; } = 2;

    public int EndpointsPerColor { get; init; } = 2;

    /// <summary>The fewest drags every level made must need.</summary>
    public int TargetDrags { get; init; } = 3;

    /// <summary>
    /// The fewest drags a kept level may need, when fewer than <see cref="TargetDrags"/> will do
    /// (endless play takes any proven count from here up to the target); null: exactly the target.
    /// </summary>
    public int? MinimumDrags { get; init; }

    /// <summary>Whether each proof may use several threads (the levels made do not depend on it).</summary>
    public bool ParallelProof { get; init; } = true;

    /// <summary>
    /// Colours of the blocks that lie on no path: colour ids 0 to this less one. By default the
    /// endpoint colours, and two colours for a one-colour level.
    /// </summary>
    public int? FillColors { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Scrambles tried per level before giving up.</summary>
    public int MaxAttempts { get; init; } = 400;

    /// <summary>
    /// Time the fewest-drags proof may take per candidate: a safety net; <see cref="NodeBudget"/>
    /// decides. A proof that reaches it stops the generation with a <see cref="TimeoutException"/>
    /// rather than turning the candidate down, so that the levels made never depend on the machine.
    /// </summary>
    public TimeSpan SolveLimit { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Boards the proof of a candidate may visit (<see cref="DragSolution.Nodes"/>); harder
    /// candidates are dropped, which keeps every level quick to prove and the choice
    /// independent of the machine.
    /// </summary>
    public long NodeBudget { get; init; } = 150_000_000;

    /// <summary>Share of free cells that get the colour of a neighbouring path, which makes regions blobby rather than speckled.</summary>
    public double Clumping { get; init; } = 0.35;
}
