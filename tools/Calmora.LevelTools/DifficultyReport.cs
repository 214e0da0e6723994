/*
 * Measures how hard each level is and shows the result as text or as a PNG plot. Measure runs the
 * solver on one level and wraps the outcome in a DifficultyRow; Format and FormatTable print such
 * rows, and WritePng draws them. A row keeps the whole DragSolution, so printing and plotting can
 * tell a proven count from a bound without solving again. The class holds no state, and a caller
 * may print rows one by one as they are measured or pass the full list.
 */
using System.Globalization;
using System.Text;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using SkiaSharp;

namespace Calmora.LevelTools;

/// <summary>One level's line of the difficulty report.</summary>
public sealed record DifficultyRow(int Level, GridSize Size, int Colors, int Endpoints, DragSolution Solution)
{
    /// <summary>The fewest drags as printed: "4", or "&gt;= 6 (&lt;= 9)" when not proven.</summary>
    public string DragsText => Solution.Proven
        ? Solution.DragCount?.ToString(CultureInfo.InvariantCulture) ?? "none"
        : $">= {Solution.LowerBound}" + (Solution.DragCount is { } upper ? $" (<= {upper})" : "");
}

/// <summary>The difficulty curve of a level list: a table and a plot of fewest drags against level number.</summary>
public static class DifficultyReport
{
    /// <summary>
    /// The solver's limits come from the caller's options, so a hard level can return an unproven
    /// solution here rather than fail.
    /// </summary>
    public static DifficultyRow Measure(int number, LevelData level, DragSolverOptions options)
    {
        // Counts the colour ids that appear on endpoints, each once: ids 0, 0, 1, 1 give 2.
        var colors = level.gridEndPointsData.Select(g => g.colorId).Distinct().Count();
        return new DifficultyRow(number, level.gridSize, colors, level.EndpointCount, DragSolver.Solve(level, options));
    }

    /// <summary>
    /// The spacing matches the field widths in Format; change both together or the columns drift
    /// apart.
    /// </summary>
    public static string Header => "level  size   colours  endpoints  drags      seconds";

    public static string Format(DifficultyRow row) => string.Create(CultureInfo.InvariantCulture,
        $"{row.Level,5}  {row.Size.x}x{row.Size.y,-4} {row.Colors,7}  {row.Endpoints,9}  {row.DragsText,-9}  {row.Solution.Elapsed.TotalSeconds,7:0.000}");

    /// <summary>Draws fewest drags (dots, open where only a lower bound is known) and board cells (bars) against level number.</summary>
    public static void WritePng(string path, IReadOnlyList<DifficultyRow> rows, string? fontPath = null)
    {
        const int width = 1400;
        const int height = 700;
        const float left = 80, right = 30, top = 60, bottom = 70;
        var plotWidth = width - left - right;
        var plotHeight = height - top - bottom;
        // Values of 1000 or more are left out of the scale, as they are from the line and dots
        // below, so one huge bound cannot flatten the others. With no usable value the maximum is
        // 1, which keeps the divisions valid.
        var maxDrags = Math.Max(1, rows.Select(r => r.Solution.DragCount ?? r.Solution.LowerBound).Where(d => d < 1000).DefaultIfEmpty(1).Max());
        var maxCells = Math.Max(1, rows.Select(r => r.Size.x * r.Size.y).DefaultIfEmpty(1).Max());
        var count = Math.Max(1, rows.Count);
        // Centres a level in its slot. With 10 rows, level 0 lands at 80 + 1290 * 0.5 / 10 =
        // 144.5. The level number is used as the position, so rows should be numbered from 0
        // without gaps to stay inside the plot.
        float X(int level) => left + plotWidth * (level + 0.5f) / count;
        // Pixel rows grow downwards, hence the 1 minus. The extra drag above the maximum leaves
        // headroom: with maxDrags 9, a value of 9 sits at 60 + 570 * 0.1 = 117.
        float Y(double drags) => top + plotHeight * (1 - (float)(drags / (maxDrags + 1)));

        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1B, 0x23, 0x2D));
        using var typeface = fontPath is not null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var font = new SKFont(typeface, 18);
        using var small = new SKFont(typeface, 14);
        using var text = new SKPaint { Color = new SKColor(0xE8, 0xE6, 0xE1), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0x3A, 0x46, 0x55), StrokeWidth = 1, IsAntialias = true };
        using var bars = new SKPaint { Color = new SKColor(0x4F, 0x6D, 0x8A, 0x90), IsAntialias = true };
        using var line = new SKPaint { Color = new SKColor(0xE8, 0x9F, 0x89), StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var dot = new SKPaint { Color = new SKColor(0xF3, 0xD2, 0x7A), IsAntialias = true };
        using var open = new SKPaint { Color = new SKColor(0xF3, 0xD2, 0x7A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };

        for (var d = 0; d <= maxDrags + 1; d++)
        {
            canvas.DrawLine(left, Y(d), width - right, Y(d), grid);
            canvas.DrawText(d.ToString(CultureInfo.InvariantCulture), left - 30, Y(d) + 6, font, text);
        }
        var barWidth = Math.Max(1f, plotWidth / count * 0.7f);
        foreach (var row in rows)
        {
            var cells = row.Size.x * row.Size.y;
            // Bars have their own scale and fill at most 45% of the plot height: the largest board
            // starts at 60 + 570 * 0.55 = 373.5.
            var barTop = top + plotHeight * (1 - cells / (float)maxCells * 0.45f);
            canvas.DrawRect(X(row.Level) - barWidth / 2, barTop, barWidth, top + plotHeight - barTop, bars);
        }
        using (var pathLine = new SKPath())
        {
            var started = false;
            foreach (var row in rows)
            {
                // An unproven level is plotted at the best count found, or at its lower bound when
                // no solution was found.
                var value = row.Solution.DragCount ?? row.Solution.LowerBound;
                if (value >= 1000) continue;
                // The first plotted point opens the path. A skipped level leaves no gap, as the
                // next LineTo joins its neighbours directly.
                if (!started) pathLine.MoveTo(X(row.Level), Y(value));
                else pathLine.LineTo(X(row.Level), Y(value));
                started = true;
            }
            canvas.DrawPath(pathLine, line);
        }
        foreach (var row in rows)
        {
            var value = row.Solution.DragCount ?? row.Solution.LowerBound;
            if (value >= 1000) continue;
            canvas.DrawCircle(X(row.Level), Y(value), 4, row.Solution.Proven ? dot : open);
        }
        // Thins out the labels: 101 levels or more are labelled by tens, 31 to 100 by fives, fewer
        // one by one.
        var tick = count > 100 ? 10 : count > 30 ? 5 : 1;
        for (var level = 0; level < count; level += tick)
        {
            canvas.DrawText(level.ToString(CultureInfo.InvariantCulture), X(level) - 8, height - bottom + 22, small, text);
        }
        canvas.DrawText("Fewest drags by level (dots; open: lower bound only) and board cells (bars)", left, 36, font, text);
        canvas.DrawText("level number", width / 2f - 50, height - 20, font, text);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // File.Create replaces an existing file, and it runs only after the picture has been drawn
        // and encoded.
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }

    /// <summary>The table as text: a header, one line per level, and a summary line.</summary>
    public static string FormatTable(IReadOnlyList<DifficultyRow> rows)
    {
        var builder = new StringBuilder();
        builder.AppendLine(Header);
        foreach (var row in rows) builder.AppendLine(Format(row));
        var proven = rows.Count(r => r.Solution.Proven);
        builder.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{rows.Count} levels, {proven} proven, fewest drags from {rows.Select(r => r.Solution.DragCount ?? 0).DefaultIfEmpty(0).Min()} to {rows.Select(r => r.Solution.DragCount ?? 0).DefaultIfEmpty(0).Max()}"));
        return builder.ToString();
    }
}
