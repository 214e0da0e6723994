using System.Text.Json;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;
using Calmora.Ui;

namespace Calmora.Desktop.Session;

/// <summary>The state printed by --dump: one JSON object on one line.</summary>
internal static class StateDump
{
    /// <summary>One JSON object, its members written by <paramref name="writeMembers"/>.</summary>
    public static string Object(Action<Utf8JsonWriter> writeMembers)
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

    /// <summary>
    /// The board's part: gridSize [columns, rows], cells (the colour of the block at each cell
    /// id), connected (cell ids of connected endpoints in the order found), complete (the last
    /// evaluation found every endpoint connected), interactable, distanceSwiped (metres),
    /// endsConnected, tutorialIndex (the running tutorial step, −1 when none runs), pickable
    /// (the cell ids whose blocks a touch could pick now, in cell-id order), tutorialPlaying
    /// (the tutorial overlay is showing a step's hint), cursor (the cell the keyboard cursor
    /// marks, −1 while none shows), held (the cell of the block being held, by a finger or from
    /// the keys, −1 when none is), moves (the move count), undoDepth, redoDepth, fewest (the
    /// level's fewest moves, null when its file does not say) and hint (the move the hint shows,
    /// as "row 1 left 2", null while none shows) and restartable (R would take the board back to its start now).
    /// </summary>
    public static void WriteBoard(Utf8JsonWriter json, GridController board)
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
        json.WriteNumber("distanceSwiped", Math.Round((double)RunTimeData.Of(board.Scene).CurrentDistanceSwiped, 6));
        json.WriteNumber("endsConnected", RunTimeData.Of(board.Scene).CurrentEndsConnected);
        json.WriteNumber("tutorialIndex", board.TutorialIndex);
        json.WriteStartArray("pickable");
        for (var cell = 0; cell < board.AllBlocks.Count; cell++)
        {
            if (board.CanBePicked(cell)) json.WriteNumberValue(cell);
        }
        json.WriteEndArray();
        json.WriteBoolean("tutorialPlaying", board.IsTutorialPlaying);
        json.WriteNumber("cursor", board.Keyboard.CursorCell);
        json.WriteNumber("held", board.HeldCell);
        json.WriteNumber("moves", board.History.MoveCount);
        json.WriteNumber("undoDepth", board.History.UndoDepth);
        json.WriteNumber("redoDepth", board.History.RedoDepth);
        json.WriteBoolean("restartable", board.History.CanRestart);
        if (board.History.Fewest is { } fewest) json.WriteNumber("fewest", fewest);
        else json.WriteNull("fewest");
        if (board.Hint.Move is { } hint) json.WriteString("hint", hint.ToString());
        else json.WriteNull("hint");
    }

    /// <summary>
    /// buttons: every button a tap could reach now, in drawing order, as {name, x, y, w, h,
    /// interactable} in window pixels from the top-left corner; a tap on (x + w/2, y + h/2) presses it.
    /// </summary>
    public static void WriteButtons(Utf8JsonWriter json, UIController hub)
    {
        json.WriteStartArray("buttons");
        if (hub.Scene.Canvas is { } canvas)
        {
            foreach (var button in hub.VisibleButtons())
            {
                var (x, y, w, h) = button.InWindow(canvas);
                json.WriteStartObject();
                json.WriteString("name", button.Name);
                json.WriteNumber("x", Math.Round(x, 1));
                json.WriteNumber("y", Math.Round(y, 1));
                json.WriteNumber("w", Math.Round(w, 1));
                json.WriteNumber("h", Math.Round(h, 1));
                json.WriteBoolean("interactable", button.Interactable);
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    /// <summary>note: the share note while it is up, as {text, x, y, w, h} in window pixels from the top-left corner; null when none is.</summary>
    public static void WriteNote(Utf8JsonWriter json, Calmora.Sharing.ShareToast note)
    {
        if (!note.IsShown || note.Scene.Canvas is not { } canvas)
        {
            json.WriteNull("note");
            return;
        }
        var corners = note.panelRect.CanvasCorners();
        var min = corners[0];
        var max = corners[0];
        foreach (var corner in corners)
        {
            min = System.Numerics.Vector2.Min(min, corner);
            max = System.Numerics.Vector2.Max(max, corner);
        }
        var (x, y, w, h) = new UiButtonState("note", min, max - min, false).InWindow(canvas);
        json.WriteStartObject("note");
        json.WriteString("text", note.Message);
        json.WriteNumber("x", Math.Round(x, 1));
        json.WriteNumber("y", Math.Round(y, 1));
        json.WriteNumber("w", Math.Round(w, 1));
        json.WriteNumber("h", Math.Round(h, 1));
        json.WriteEndObject();
    }

    /// <summary>
    /// levelTiles: the levels page's tiles in view, in level order, as {level, state (solved,
    /// skipped, current or locked), best (the player's fewest moves, null when unknown or not
    /// solved), x, y, w, h} in window pixels from the top-left corner; a tap on the centre opens
    /// the level. Empty while the page is not up.
    /// </summary>
    public static void WriteLevelTiles(Utf8JsonWriter json, LevelsPanel page)
    {
        json.WriteStartArray("levelTiles");
        if (page.Scene.Canvas is { } canvas)
        {
            var tiles = new List<LevelTileState>();
            page.TilesInView(tiles);
            foreach (var tile in tiles)
            {
                var (x, y, w, h) = tile.InWindow(canvas);
                json.WriteStartObject();
                json.WriteNumber("level", tile.Level);
                json.WriteString("state", tile.Standing switch
                {
                    LevelStanding.Solved => "solved",
                    LevelStanding.Skipped => "skipped",
                    LevelStanding.Current => "current",
                    _ => "locked",
                });
                if (tile.Best is { } best) json.WriteNumber("best", best);
                else json.WriteNull("best");
                json.WriteNumber("x", Math.Round(x, 1));
                json.WriteNumber("y", Math.Round(y, 1));
                json.WriteNumber("w", Math.Round(w, 1));
                json.WriteNumber("h", Math.Round(h, 1));
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    /// <summary>texts: every named text in view with content, as {name, text}, in drawing order.</summary>
    public static void WriteTexts(Utf8JsonWriter json, UIController hub)
    {
        json.WriteStartArray("texts");
        foreach (var text in hub.VisibleTexts())
        {
            json.WriteStartObject();
            json.WriteString("name", text.Name);
            json.WriteString("text", text.Text);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// tuning: the panel's sliders ({name, value, x, y, w, h}, the track in window pixels from the
    /// top-left; a touch at a fraction of its width sets that value), its texts ({name, text}) and
    /// the two speeds the board reads, blocksLerpSpeed and thresholdDragSpeed.
    /// </summary>
    public static void WriteTuning(Utf8JsonWriter json, DeviceVarTestingUi panel)
    {
        json.WriteStartObject("tuning");
        json.WriteStartArray("sliders");
        foreach (var slider in new[] { panel.blockSpeed, panel.thSpeed })
        {
            json.WriteStartObject();
            json.WriteString("name", slider.SceneObject.Name);
            json.WriteNumber("value", Math.Round(slider.Value, 6));
            if (slider.Scene.Canvas is { } canvas && slider.SceneObject.GetComponent<UiRect>() is { } rect)
            {
                var corners = rect.CanvasCorners();
                var min = new System.Numerics.Vector2(corners.Min(c => c.X), corners.Max(c => c.Y));
                var max = new System.Numerics.Vector2(corners.Max(c => c.X), corners.Min(c => c.Y));
                var topLeft = canvas.CanvasToScreen(min);
                var bottomRight = canvas.CanvasToScreen(max);
                json.WriteNumber("x", Math.Round(topLeft.X, 1));
                json.WriteNumber("y", Math.Round(topLeft.Y, 1));
                json.WriteNumber("w", Math.Round(bottomRight.X - topLeft.X, 1));
                json.WriteNumber("h", Math.Round(bottomRight.Y - topLeft.Y, 1));
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("texts");
        foreach (var text in new[] { panel.text, panel.thtext })
        {
            json.WriteStartObject();
            json.WriteString("name", text.SceneObject.Name);
            json.WriteString("text", text.Content);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteNumber("blocksLerpSpeed", Math.Round((double)panel.tuning.BlocksLerpSpeed, 6));
        json.WriteNumber("thresholdDragSpeed", Math.Round((double)panel.tuning.ThresholdDragSpeed, 6));
        json.WriteEndObject();
    }
}
