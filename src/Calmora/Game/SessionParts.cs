using System.Text.Json;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Theme;

namespace Calmora.Game;

/// <summary>
/// What the level test harness and the play mode share: reading the palette table and the
/// replay, building the board scene, timing a headless run and writing the board's state.
/// </summary>
internal static class SessionParts
{
    /// <summary>Runs a load, turning a missing or malformed file into a <see cref="HarnessException"/> that names it.</summary>
    public static T Load<T>(Func<T> load)
    {
        try
        {
            return load();
        }
        catch (DataAssetException e)
        {
            throw new HarnessException(e.Message, e);
        }
        catch (LevelFileException e)
        {
            throw new HarnessException(e.Message, e);
        }
    }

    /// <summary>Runs a load; on bad data prints the reason to <paramref name="stderr"/> and returns false.</summary>
    public static bool TryLoad<T>(Func<T> load, TextWriter stderr, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? data)
    {
        try
        {
            data = load();
            return data is not null;
        }
        catch (HarnessException e)
        {
            stderr.WriteLine($"calmora: {e.Message}");
            data = default;
            return false;
        }
    }

    /// <summary>
    /// After the options are parsed: runs headless, or loads the data and hands it to the window;
    /// bad data, or a build without a window, ends with <see cref="LevelHarness.EXIT_BAD_INPUT"/>.
    /// </summary>
    public static int Dispatch<T>(HarnessOptions options, TextWriter stderr, Func<int> runHeadless, Func<T> load, Func<HarnessOptions, T, int>? runWindow)
    {
        if (options.Headless) return runHeadless();
        if (!TryLoad(load, stderr, out var data)) return LevelHarness.EXIT_BAD_INPUT;
        if (runWindow is null)
        {
            stderr.WriteLine("calmora: this build has no window; add --headless");
            return LevelHarness.EXIT_BAD_INPUT;
        }
        return runWindow(options, data);
    }

    /// <summary>One JSON object, its members written by <paramref name="writeMembers"/>.</summary>
    public static string JsonObject(Action<Utf8JsonWriter> writeMembers)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            writeMembers(json);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The palette table, which must hold palettes with block colours and a two-key background gradient.</summary>
    public static ColorData LoadPalettes(DataAssets assets)
    {
        var colors = assets.Load<ColorData>("ColorData");
        var path = assets.PathOf("ColorData");
        if (colors.palettes is null || colors.palettes.Count == 0) throw new HarnessException($"{path}: the palette table holds no palette");
        for (var p = 0; p < colors.palettes.Count; p++)
        {
            if (colors.palettes[p]?.gradient is not { Keys.Count: >= 2 } || colors.palettes[p].blockColors is null)
            {
                throw new HarnessException($"{path}: palette {p} needs block colours and a background gradient of two colour keys");
            }
        }
        return colors;
    }

    public static IReadOnlyList<InputEvent> LoadReplay(HarnessOptions options) =>
        options.Replay is { } path ? InputRecording.Read(path) : [];

    /// <summary>The palette of a level number: level mod palette count, for negative numbers too.</summary>
    public static Palette PaletteOf(ColorData colors, int level)
    {
        var count = colors.palettes.Count;
        return colors.palettes[((level % count) + count) % count];
    }

    /// <summary>The camera with its background, the board with its templates, and the completion tint.</summary>
    public static (CamController cam, GridController board, PuzzleCompleteEffect effect) BuildBoardScene(Scene scene, Color background, AudioClip? click)
    {
        var cam = CamController.Create(scene, background);
        var board = BoardTemplates.CreateBoard(scene, click);
        var effect = PuzzleCompleteEffect.Create(scene, cam.cam.ViewSize);
        return (cam, board, effect);
    }

    /// <summary>A window run with --replay gets a feeder of the recorded input, and --record a recorder.</summary>
    public static void AttachInputTools(SceneObject owner, HarnessOptions options, IReadOnlyList<InputEvent> replay)
    {
        if (!options.Headless && replay.Count > 0) owner.AddComponent<ReplayFeeder>().Play(replay);
        if (options.Record is { } record) owner.AddComponent<InputRecorder>().path = record;
    }

    /// <summary>A headless host for the options' screen, with the replay scheduled.</summary>
    public static HeadlessHost HeadlessHost(HarnessOptions options, IReadOnlyList<InputEvent> replay)
    {
        var host = new HeadlessHost(null, options.Width, options.Height, options.Dpi);
        host.Schedule(replay);
        return host;
    }

    /// <summary>How long a headless run lasts: --seconds, else the replay plus 2 s, else 5 s.</summary>
    public static float HeadlessSeconds(HarnessOptions options, IReadOnlyList<InputEvent> replay) =>
        options.Seconds ?? (replay.Count > 0 ? replay[^1].t + HarnessOptions.AFTER_REPLAY_SECONDS : HarnessOptions.DEFAULT_SECONDS);

    /// <summary>
    /// The board's part of a state dump: gridSize [columns, rows], cells (the colour of the
    /// block at each cell id), connected (cell ids of connected endpoints in the order found),
    /// complete, interactable, distanceSwiped (metres) and endsConnected.
    /// </summary>
    public static void WriteBoardState(Utf8JsonWriter json, GridController board)
    {
        json.WriteStartArray("gridSize");
        json.WriteNumberValue(board.GridSize.x);
        json.WriteNumberValue(board.GridSize.y);
        json.WriteEndArray();
        json.WriteStartArray("cells");
        foreach (var block in board.AllBlocks) json.WriteNumberValue(block.ColorId);
        json.WriteEndArray();
        json.WriteStartArray("connected");
        foreach (var id in board.EndPointsWithPath) json.WriteNumberValue(id);
        json.WriteEndArray();
        json.WriteBoolean("complete", board.LastEvaluationComplete);
        json.WriteBoolean("interactable", board.IsInteractable);
        json.WriteNumber("distanceSwiped", Math.Round((double)RunTimeData.CurrentDistanceSwiped, 6));
        json.WriteNumber("endsConnected", RunTimeData.CurrentEndsConnected);
    }
}
