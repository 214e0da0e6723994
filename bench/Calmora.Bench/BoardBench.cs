using System.Diagnostics;
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using SilkolySmooth;

namespace Calmora.Bench;

/// <summary>
/// The board's frames on the headless host, once the pools are warm: bytes allocated per frame
/// while a row is dragged (within a cell, so that no shift happens) and while every block glides
/// to a new target (target 0 for both); what one shift of a row costs (its wrap fade is a new
/// tween); the time of one evaluation after a drag on a 16 x 16 board of one colour; and a
/// move with its evaluation on the board's model alone (target 0 bytes).
/// </summary>
internal static class BoardBench
{
    public static void Run()
    {
        var (host, board, cam) = Build();
        board.MakeLevel(Striped(8, 8));
        host.RunFor(2f);

        // A row dragged back and forth within half a cell.
        var centre = board.GridPositions[27];
        Vector2 Pixel(Vector2 p) => cam.cam.WorldToScreenPoint(new Vector3(p, 0f));
        var press = Pixel(centre);
        host.Down(press.X, press.Y);
        host.Step();
        var reach = board.Pitch * 0.4f;
        void DragFrames(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var x = reach * MathF.Sin(i * 0.05f);
                var p = Pixel(centre + new Vector2(x, 0f));
                host.Move(p.X, p.Y);
                host.Step();
            }
        }
        DragFrames(3000);
        const int dragFrames = 6000;
        // The stopwatch is made before counting starts: it is an allocation of its own.
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        DragFrames(dragFrames);
        watch.Stop();
        var dragBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"row drag: {(double)dragBytes / dragFrames:0.##} bytes per frame ({dragBytes} over {dragFrames} frames; target 0), {watch.Elapsed.TotalMilliseconds * 1000 / dragFrames:0.0} us per frame, row {board.MovingRow}");
        var end = Pixel(centre);
        host.Up(end.X, end.Y);
        host.Step();
        host.RunFor(1f);

        // Every block glides one cell along its row and back, over and over.
        var blocks = board.AllBlocks;
        var columns = board.GridSize.x;
        void Glide(int rounds)
        {
            for (var round = 0; round < rounds; round++)
            {
                var shift = round % 2 == 0 ? 1 : -1;
                foreach (var block in blocks)
                {
                    var column = block.Id % columns;
                    var target = column + shift;
                    if (target < 0 || target >= columns) target = column - shift;
                    block.ChangeBlockId(block.Id - column + target);
                }
                host.Steps(30);
            }
            // Put every block back in its own cell.
            foreach (var block in blocks) block.ChangeBlockId(blocks.IndexOf(block));
            host.Steps(60);
        }
        Glide(10);
        const int glideRounds = 200;
        before = GC.GetAllocatedBytesForCurrentThread();
        Glide(glideRounds);
        var glideBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var glideFrames = glideRounds * 30 + 60;
        Console.WriteLine($"blocks gliding: {(double)glideBytes / glideFrames:0.##} bytes per frame ({glideBytes} over {glideFrames} frames; target 0), {blocks.Count} blocks");

        // One shift of a row: a wrap fade and a click. The first shift of a run sizes the lists
        // the wraps and moves go into; the rest are what a player's drag costs.
        host.Down(press.X, press.Y);
        host.Step();
        var shiftBytes = 0L;
        var shifts = 0;
        var firstShiftBytes = 0L;
        for (var i = 0; i < 41; i++)
        {
            var sign = i % 2 == 0 ? 1f : -1f;
            var p = Pixel(centre + new Vector2(sign * board.Pitch * 0.6f, 0f));
            host.Move(p.X, p.Y);
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i == 0)
            {
                firstShiftBytes = bytes;
            }
            else
            {
                shiftBytes += bytes;
                shifts++;
            }
            host.Steps(10);
        }
        Console.WriteLine($"one row shift once warm: {(double)shiftBytes / shifts:0.##} bytes (target 0; the first of the run {firstShiftBytes})");
        host.Up(press.X, press.Y);
        host.Step();

        Evaluation();
        Model();
    }

    /// <summary>The board's rules alone: one move of a row or a column and the evaluation after it.</summary>
    private static void Model()
    {
        const int n = 8;
        var level = Striped(n, n);
        var group = new GridEndPointData(0, []);
        for (var i = 0; i < n; i += 2)
        {
            group.endpointData.Add(new EndpointData(i, GridUtils.Direction.Bottom));
            group.endpointData.Add(new EndpointData(n * (n - 1) + i, GridUtils.Direction.Top));
        }
        level.gridEndPointsData.Add(group);
        var model = new BoardModel(level);
        void Moves(int count)
        {
            for (var i = 0; i < count; i++)
            {
                model.Apply(new BoardMove(i % 2 == 0, i % n, i % 3 - 1));
                model.Evaluate();
            }
        }
        Moves(BoardModel.INITIAL_MOVE_CAPACITY / 2);
        model.Load(level);
        const int count = BoardModel.INITIAL_MOVE_CAPACITY;
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        Moves(count);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"board model, {n} x {n}: one move and its evaluation {watch.Elapsed.TotalMilliseconds * 1000 / count:0.00} us, {(double)bytes / count:0.##} bytes (target 0)");
    }

    private static void Evaluation()
    {
        var (host, board, _) = Build();
        const int n = 16;
        var level = new LevelData { gridSize = new GridSize(n, n) };
        for (var i = 0; i < n * n; i++) level.blocksData.Add(new BlocksData(0, BlockType.Default));
        var group = new GridEndPointData(0, []);
        for (var i = 0; i < n; i += 3)
        {
            group.endpointData.Add(new EndpointData(i, GridUtils.Direction.Bottom));
            group.endpointData.Add(new EndpointData(n * (n - 1) + i, GridUtils.Direction.Top));
            group.endpointData.Add(new EndpointData(i * n, GridUtils.Direction.Left));
            group.endpointData.Add(new EndpointData(i * n + n - 1, GridUtils.Direction.Right));
        }
        level.gridEndPointsData.Add(group);
        board.MakeLevel(level);
        host.RunFor(2f);
        for (var i = 0; i < 200; i++) board.CheckGrid(board.AllBlocks);
        const int runs = 2000;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) board.CheckGrid(board.AllBlocks);
        watch.Stop();
        Console.WriteLine($"evaluation of a 16 x 16 board of one colour, {board.TotalEndpoints} endpoints: {watch.Elapsed.TotalMilliseconds * 1000 / runs:0.0} us (target under 1000), complete {board.LastEvaluationComplete}");
    }

    /// <summary>A headless scene with a camera, a five-colour palette, the tween runner and a bare board, for the benchmarks that play one; <paramref name="settings"/> as if stored.</summary>
    internal static (HeadlessHost host, GridController board, CamController cam) Build(IReadOnlyDictionary<string, int>? settings = null)
    {
        var host = new HeadlessHost();
        var cam = CamController.Create(host.Scene, Color.Black);
        var colors = new ColorData();
        var palette = new Palette { gradient = new Gradient(Color.Black, Color.White) };
        for (var c = 0; c < 5; c++) palette.blockColors.Add(new Color(c / 5f, 0.5f, 0.5f));
        colors.palettes.Add(palette);
        var store = new RunTimeData(colors, null, 7, 0f, 0, 0, cam.cam);
        RunTimeData.Install(host.Scene, settings is null ? store : store.ReadSettingsFrom(settings));
        Silkoly.Init(host.Scene);
        var board = BoardTemplates.CreateBoard(host.Scene, new AudioClip("click", new short[3300], 1, 44100));
        board.Init();
        return (host, board, cam);
    }

    private static LevelData Striped(int columns, int rows)
    {
        var level = new LevelData { gridSize = new GridSize(columns, rows) };
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++) level.blocksData.Add(new BlocksData((c + r) % 5, BlockType.Default));
        }
        return level;
    }
}
