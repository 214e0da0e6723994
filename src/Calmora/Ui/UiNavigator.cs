using System.Numerics;
using Calmora.Board;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The desktop's ways through the screens. Esc sends away what lies over the screens (the share
/// note, the cross-promotion panel), else closes the dialog or drawer in view and otherwise
/// opens the drawer during a level; Tab (Shift+Tab back) and the arrow keys move a visible focus
/// between the buttons a tap could reach now, and Enter or Space presses the focused one (on the
/// level-complete panel, with none focused, they go on as a tap anywhere does). The
/// button under the mouse shows its veil. Lives on the hub's scene; allocates nothing per frame.
/// <para>
/// During a level the board plays by keys too, and it gets the keys it plays with: all of them
/// while it holds a block taken from the keys (the arrows slide it; Enter, Space and Esc let it
/// go), and the arrows, Enter and Space while no button has the focus. Tab gives a button the
/// focus, after which those keys work the buttons; Esc then gives them back to the board, and
/// a second Esc opens the drawer.
/// </para>
/// </summary>
public sealed class UiNavigator : Component
{
    public UIController hub = null!;

    /// <summary>The focus ring, drawn over every screen.</summary>
    public UiRect ring = null!;

    private UiButton? focused;
    private UiButton? hovered;
    private UiButton? held;
    private UiButton? labelled;

    /// <summary>The focused button's name; none when nothing has the focus.</summary>
    public string? FocusedName => focused?.Name;

    /// <summary>Whether the ring is showing (the focus came from the keyboard and its button is in reach).</summary>
    public bool RingShown => ring.SceneObject.ActiveSelf;

    /// <summary>The button under the mouse, if any.</summary>
    public string? HoveredName => hovered?.Name;

    /// <summary>Takes a key press; true when the screens used it (the host then keeps it from anything else).</summary>
    /// <param name="shift">Shift is held (Shift+Tab moves back).</param>
    /// <param name="repeat">The key is auto-repeating: Enter, Space and Esc act once per press.</param>
    public bool OfferKey(UiKey key, bool shift = false, bool repeat = false)
    {
        if (IsBoardKey(key)) return false;
        switch (key)
        {
            case UiKey.Escape:
                return !repeat && Escape();
            case UiKey.Tab:
                return MoveInOrder(shift ? -1 : 1);
            case UiKey.Left:
                return MoveToward(new Vector2(-1f, 0f));
            case UiKey.Right:
                return MoveToward(new Vector2(1f, 0f));
            case UiKey.Up:
                return MoveToward(new Vector2(0f, 1f));
            case UiKey.Down:
                return MoveToward(new Vector2(0f, -1f));
            case UiKey.Enter:
            case UiKey.Space:
                if (focused is not null && IsReachable(focused))
                {
                    if (!repeat) focused.Press();
                    return true;
                }
                return Continue(repeat);
            default:
                return false;
        }
    }

    /// <summary>Whether the key is the board's now (see the remarks above); always false without a board.</summary>
    private bool IsBoardKey(UiKey key)
    {
        if (BoardKeys.Of(Scene) is not { } board) return false;
        if (hub.OpenOverlay(modal: true) is not null) return false;
        if (board.IsHolding) return true;
        if (key is UiKey.Escape or UiKey.Tab) return false;
        return hub.Dialog() is null && hub.ScreenInView == UiScreen.Playing && (focused is null || !IsReachable(focused));
    }

    /// <summary>Esc: the dialog in view gets its way out, else a focused button of the level gives the keys back to the board, else the level's drawer opens or closes.</summary>
    private bool Escape()
    {
        if (hub.OpenOverlay() is { } overlay)
        {
            overlay.Dismiss();
            return true;
        }
        if (hub.Dialog() is { } dialog)
        {
            string name;
            if (dialog.GetComponent<GDPRConscent>() is { } consent) name = consent.IsOnRejectPage ? "close" : "reject";
            else if (dialog.GetComponent<CodeEntryPanel>() is not null) name = CodeEntryPanel.CLOSE;
            else name = "endHome";
            FindButton(dialog, name)?.Press();
            return true;
        }
        if (hub.ScreenInView == UiScreen.Levels)
        {
            FindButton(hub.levelsPanel.SceneObject, "levelsHome")?.Press();
            return true;
        }
        if (hub.ScreenInView is UiScreen.Playing or UiScreen.Paused)
        {
            if (hub.ScreenInView == UiScreen.Playing && BoardKeys.Of(Scene) is not null && focused is not null && IsReachable(focused))
            {
                ClearFocus();
                return true;
            }
            var closing = hub.ScreenInView == UiScreen.Paused;
            FindButton(hub.gameplayPanel.SceneObject, "arrow")?.Press();
            // Back in the level, the keys are the board's again.
            if (closing) ClearFocus();
            return true;
        }
        return false;
    }

    /// <summary>Enter or Space with no button focused on the level-complete panel: a tap anywhere, which goes on once the panel takes it.</summary>
    private bool Continue(bool repeat)
    {
        if (hub.ScreenInView != UiScreen.LevelComplete) return false;
        if (!repeat) FindButton(hub.gameoverPanel.SceneObject, "continue")?.Press();
        return true;
    }

    private bool MoveInOrder(int step)
    {
        var buttons = Candidates();
        if (buttons.Count == 0) return false;
        ReadingOrder(buttons);
        var at = focused is null ? -1 : buttons.FindIndex(b => b.Name == focused.Name);
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        Focus(buttons[next].Name);
        return true;
    }

    /// <summary>
    /// Sorts buttons as they are read: in rows from the top, left to right within a row. A button
    /// is in a row when it overlaps the row's height by half its own or the row's, whichever is
    /// less (the drawer's arrow, a little higher than the buttons at its sides, reads between them).
    /// </summary>
    internal static void ReadingOrder(List<UiButtonState> buttons)
    {
        buttons.Sort(static (a, b) => (b.Min.Y + b.Size.Y).CompareTo(a.Min.Y + a.Size.Y));
        var rows = new List<(float bottom, float top, List<UiButtonState> members)>();
        foreach (var button in buttons)
        {
            var bottom = button.Min.Y;
            var top = bottom + button.Size.Y;
            var row = rows.Count - 1;
            if (row >= 0)
            {
                var (rowBottom, rowTop, members) = rows[row];
                var overlap = MathF.Min(top, rowTop) - MathF.Max(bottom, rowBottom);
                if (overlap >= 0.5f * MathF.Min(button.Size.Y, rowTop - rowBottom))
                {
                    members.Add(button);
                    rows[row] = (MathF.Min(bottom, rowBottom), rowTop, members);
                    continue;
                }
            }
            rows.Add((bottom, top, [button]));
        }
        buttons.Clear();
        foreach (var (_, _, members) in rows)
        {
            members.Sort(static (a, b) => a.Centre.X.CompareTo(b.Centre.X));
            buttons.AddRange(members);
        }
    }

    private bool MoveToward(Vector2 direction)
    {
        var buttons = Candidates();
        if (buttons.Count == 0) return false;
        var from = buttons.FindIndex(b => b.Name == focused?.Name);
        if (from < 0)
        {
            MoveInOrder(1);
            return true;
        }
        var origin = buttons[from].Centre;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (i == from) continue;
            var d = buttons[i].Centre - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) Focus(buttons[best].Name);
        return true;
    }

    private List<UiButtonState> Candidates()
    {
        var buttons = hub.VisibleButtons();
        buttons.RemoveAll(static b => !b.Interactable);
        return buttons;
    }

    /// <summary>Gives the focus to the button of that name in view, and shows the ring on it.</summary>
    public void Focus(string name)
    {
        var root = hub.Dialog() ?? hub.SceneObject;
        focused = FindButton(root, name, requireActive: true);
        for (var i = hub.overlays.Count - 1; focused is null && i >= 0; i--)
        {
            if (hub.overlays[i].IsOpen) focused = FindButton(hub.overlays[i].Root, name, requireActive: true);
        }
        PlaceRing();
    }

    public void ClearFocus()
    {
        focused = null;
        ring.SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        var under = input.PointerPosition is { } pixel ? Scene.UiUnder(pixel)?.GetComponentInParent<UiButton>() : null;
        // A press of the mouse hands the way through the screens back to the mouse.
        if (input.DeviceTouchCount > 0 && input.GetDeviceTouch(0).phase == TouchPhase.Began)
        {
            held = under;
            if (focused is not null) ClearFocus();
        }
        if (under != hovered)
        {
            hovered?.ShowPointer(false);
            hovered = under;
        }
        if (held is not null && held != hovered)
        {
            held.ShowPointer(false);
            if (!held.button.IsPressed) held = null;
        }
        hovered?.ShowPointer(true);
        if (focused is not null) PlaceRing();
        // The focused button shows its label (the mouse has the icons' own look to go by).
        var label = focused is not null && RingShown ? focused : null;
        if (label != labelled)
        {
            labelled?.ShowTooltip(false);
            labelled = label;
        }
        labelled?.ShowTooltip(true);
    }

    private void PlaceRing()
    {
        if (focused is null || !IsReachable(focused, out var min, out var size))
        {
            // The focused button left the screen in view: the focus goes with it.
            focused = null;
            ring.SceneObject.SetActive(false);
            return;
        }
        var look = hub.Context.Look;
        var pad = new Vector2(look.focusPadding);
        ring.AnchoredPosition = min - pad;
        ring.SizeDelta = size + 2f * pad;
        ring.SceneObject.SetActive(true);
        // Over the dimmed backing of a modal overlay (the promotion panel) the ring is drawn light, whatever the palette.
        if (ring.SceneObject.GetComponent<Image>() is { } image)
        {
            var overModal = hub.OpenOverlay(modal: true) is { } overlay && focused.SceneObject.IsUnder(overlay.Root);
            var colour = overModal ? Color.FromHex(look.inkOnDark) : hub.Context.Resolve("ink");
            if (image.Color != colour) image.Color = colour;
        }
    }

    private bool IsReachable(UiButton button) => IsReachable(button, out _, out _);

    /// <summary>The same test as the list of visible buttons, for one button and without allocating; a button mid-slide keeps the focus.</summary>
    private bool IsReachable(UiButton button, out Vector2 min, out Vector2 size)
    {
        min = size = Vector2.Zero;
        var canvas = Scene.Canvas;
        if (canvas is null || !button.IsActiveAndEnabled) return false;
        var rect = button.SceneObject.GetComponent<UiRect>();
        if (rect is null) return false;
        (min, size) = UiInspection.Bounds(rect);
        var centre = min + size / 2f;
        var canvasSize = canvas.Size;
        if (centre.X < 0f || centre.Y < 0f || centre.X > canvasSize.X || centre.Y > canvasSize.Y) return false;
        return Scene.Ui.HitTest(centre)?.GetComponentInParent<UiButton>() == button;
    }

    private static UiButton? FindButton(SceneObject root, string name, bool requireActive = false)
    {
        if (requireActive && !root.ActiveInHierarchy) return null;
        if (root.Name == name && root.GetComponent<UiButton>() is { } button) return button;
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindButton(children[i], name, requireActive) is { } found) return found;
        }
        return null;
    }
}
