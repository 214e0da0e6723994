using System.Globalization;
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The levels page, reached from the home screen: every level of the list as a tile in a grid
/// that scrolls (the mouse wheel, a drag that glides on when let go, and the keys' focus, which
/// the grid follows). A solved tile shows the level's number, the player's fewest moves and a
/// tick when that is the level's fewest; a skipped one is marked so; the current level stands
/// out; those beyond it are locked. A tap on a solved or skipped tile plays that level again, and
/// on the current one plays on. In a right-to-left language the grid reads from the right.
/// <para>
/// Only the rows in view have tiles: a tile leaving the view goes back to a pool and is given to
/// the next level that comes in, keeping its level while it stays in view (so the keys' focus
/// stays on it). Tiles fade out towards the grid's top and bottom edges. Once the pool holds a
/// screenful of tiles and their numbers have been written once, a frame allocates nothing.
/// </para>
/// </summary>
public sealed class LevelsPanel : UIPanels
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    /// <summary>Side of a tile and the gap between two, in canvas units.</summary>
    public const float TILE_SIZE = 150f;
    public const float TILE_GAP = 26f;

    /// <summary>Space above the first row and below the last, inside the grid.</summary>
    public const float GRID_PADDING = 24f;

    /// <summary>The fewest and the most columns, whatever the width.</summary>
    public const int MIN_COLUMNS = 3;
    public const int MAX_COLUMNS = 8;

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public const float WHEEL_STEP = 120f;

    /// <summary>How far a touch goes before it drags the grid rather than pressing a tile, in canvas units.</summary>
    public const float DRAG_THRESHOLD = 18f;

    /// <summary>How fast a let-go drag's glide slows (per second, exponentially) and the speed below which it stops.</summary>
    public const float GLIDE_DECAY = 4.5f;
    public const float GLIDE_STOP = 20f;

    /// <summary>A tile's lower line (its best, the tick, the skipped or locked mark): its height, a digit's width, the tick's size and its gap.</summary>
    private const float BEST_Y = -40f;
    private const float BEST_DIGIT_WIDTH = 17f;
    private const float MARK_SIZE = 30f;
    private const float MARK_GAP = 6f;

    /// <summary>How quickly the grid follows the keys' focus and the wheel's notches (per second, exponentially).</summary>
    public const float FOLLOW_RATE = 14f;

    /// <summary>Buttons act only while true: false during the page's slides.</summary>
    public bool isInteractable;

    /// <summary>The grid's rectangle, the view the tiles scroll in.</summary>
    public UiRect grid = null!;

    /// <summary>The layout of one tile, cloned for the pool.</summary>
    public UiNode tileNode = null!;

    private readonly List<LevelTile> pool = [];
    private readonly Stack<LevelTile> free = new();
    private LevelTile?[] byLevel = [];
    private static readonly List<string> numbers = [];
    private static readonly List<string> tileNames = [];

    private int levelCount;
    private int currentLevel;
    private int columns = MIN_COLUMNS;
    private float scroll;
    private float velocity;
    // Where the wheel's notches take the scroll; NaN while the wheel is not turning it.
    private float wheelTarget = float.NaN;
    private bool rightToLeft;
    private Vector2 laidSize = new(-1f, -1f);
    private float laidScroll = float.NaN;
    private bool contentChanged;
    private int focusOnArrival = -1;

    // The touch on the page: where it was last frame, how far it has gone, whether it drags the grid.
    private bool touching;
    private bool dragging;
    private float travelled;
    private float lastTouchY;

    private Color ink;
    private Color accent;
    private Color onAccent;
    private BaseTween? slide;

    /// <summary>The grid's scroll from its top, in canvas units, and the most it scrolls.</summary>
    public float Scroll => scroll;

    public float MaxScroll => MathF.Max(0f, ContentHeight - grid.Size.Y);

    /// <summary>Columns of the grid as it is laid out now.</summary>
    public int Columns => columns;

    /// <summary>Tiles made so far (the pool), in view or idle.</summary>
    public int TilesMade => pool.Count;

    private float Pitch => TILE_SIZE + TILE_GAP;

    private int Rows => (levelCount + columns - 1) / Math.Max(columns, 1);

    private float ContentHeight => Rows * Pitch - TILE_GAP + 2f * GRID_PADDING;

    /// <summary>
    /// Switches the page on with the progress as it is now, the grid scrolled to show
    /// <paramref name="level"/>, and slides it up into view; it takes taps once it is there.
    /// </summary>
    public void ShowPanel(int level)
    {
        // Opened from the keys (or a gamepad), the keys' focus arrives on the level's tile.
        focusOnArrival = uIController.navigator is { FocusedName: not null, RingShown: true } ? level : -1;
        SceneObject.SetActive(true);
        isInteractable = false;
        Refresh();
        ScrollToShow(level, centre: true);
        LayOut();
        slide?.AbortTween();
        panelRect.AnchoredPosition = new Vector2(0f, -UiConstants.OFF_SCREEN_Y);
        slide = panelRect.SilkoRtMove(Vector2.Zero, UiConstants.MID_ANIM_TIME, EASE, 0f, PanelShown);
    }

    private void PanelShown()
    {
        slide = null;
        isInteractable = true;
        if (focusOnArrival >= 0 && focusOnArrival < byLevel.Length && byLevel[focusOnArrival] is not null) uIController.navigator.Focus(TileName(focusOnArrival));
        focusOnArrival = -1;
    }

    /// <summary>Reads the progress again: the levels, where each stands, the palette's colours, the reading direction.</summary>
    public void Refresh()
    {
        var progress = uIController.Context.Progress;
        levelCount = Math.Max(progress.LevelCount, 0);
        currentLevel = progress.CurrentLevel;
        rightToLeft = progress.IsRightToLeft;
        var context = uIController.Context;
        ink = context.Resolve("ink");
        accent = context.Resolve("block0");
        onAccent = context.Resolve("background");
        if (byLevel.Length != levelCount)
        {
            foreach (var tile in pool) Release(tile);
            byLevel = new LevelTile?[levelCount];
        }
        for (var i = 0; i < pool.Count; i++) pool[i].shownLevel = -1;
        contentChanged = true;
    }

    /// <summary>Home: the page slides down and away, then the hub hears of it.</summary>
    public void HomeClick()
    {
        if (!isInteractable) return;
        Leave(uIController.LevelsHomeClick);
    }

    /// <summary>A tile: a solved or skipped level is played again, the current one played on; a locked one does nothing.</summary>
    public void TileClick(int level)
    {
        if (!isInteractable || dragging) return;
        var standing = uIController.Context.Progress.ResultOf(level).Standing;
        if (standing == LevelStanding.Locked) return;
        Leave(() => uIController.LevelTileClick(level));
    }

    private void Leave(Action done)
    {
        isInteractable = false;
        velocity = 0f;
        wheelTarget = float.NaN;
        slide?.AbortTween();
        slide = panelRect.SilkoRtMove(new Vector2(0f, -UiConstants.OFF_SCREEN_Y), UiConstants.MID_ANIM_TIME, EASE, 0f, () =>
        {
            slide = null;
            SceneObject.SetActive(false);
            done();
        });
    }

    /// <summary>Scrolls so that <paramref name="level"/>'s row is in view, in the middle when <paramref name="centre"/>.</summary>
    public void ScrollToShow(int level, bool centre)
    {
        UpdateColumns();
        var row = Math.Clamp(level, 0, Math.Max(levelCount - 1, 0)) / columns;
        var top = GRID_PADDING + row * Pitch;
        var view = grid.Size.Y;
        if (centre) scroll = top + TILE_SIZE / 2f - view / 2f;
        else if (top < scroll) scroll = top;
        else if (top + TILE_SIZE > scroll + view) scroll = top + TILE_SIZE - view;
        scroll = Math.Clamp(scroll, 0f, MaxScroll);
    }

    /// <summary>The tiles in view now, in level order.</summary>
    public void TilesInView(List<LevelTileState> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!SceneObject.ActiveInHierarchy) return;
        var progress = uIController.Context.Progress;
        for (var level = 0; level < byLevel.Length; level++)
        {
            if (byLevel[level] is not { } tile) continue;
            var (min, size) = UiInspection.Bounds(tile.rect);
            var result = progress.ResultOf(level);
            into.Add(new LevelTileState(level, result.Standing, result.Best, min, size));
        }
    }

    protected internal override void Update()
    {
        var dt = Clock.DeltaTime;
        UpdateColumns();
        ReadTouch(dt);
        var wheel = Scene.Input.WheelDelta;
        if (wheel != 0f && isInteractable && !touching)
        {
            velocity = 0f;
            var from = float.IsNaN(wheelTarget) ? scroll : wheelTarget;
            wheelTarget = Math.Clamp(from - wheel * WHEEL_STEP, 0f, MaxScroll);
        }
        if (!float.IsNaN(wheelTarget))
        {
            // The wheel's notches are eased into, not jumped.
            scroll += (wheelTarget - scroll) * MathF.Min(1f, FOLLOW_RATE * dt);
            if (MathF.Abs(wheelTarget - scroll) < 0.5f)
            {
                scroll = wheelTarget;
                wheelTarget = float.NaN;
            }
        }
        if (!touching && velocity != 0f)
        {
            scroll += velocity * dt;
            velocity *= MathF.Exp(-GLIDE_DECAY * dt);
            if (MathF.Abs(velocity) < GLIDE_STOP) velocity = 0f;
        }
        FollowFocus(dt);
        var max = MaxScroll;
        if (scroll < 0f || scroll > max)
        {
            scroll = Math.Clamp(scroll, 0f, max);
            velocity = 0f;
        }
        LayOut();
    }

    private void UpdateColumns()
    {
        var width = grid.Size.X;
        var fit = (int)MathF.Floor((width + TILE_GAP) / Pitch);
        var next = Math.Clamp(fit, MIN_COLUMNS, MAX_COLUMNS);
        if (next == columns) return;
        // The row at the top stays at the top when the window's width changes the columns.
        var firstLevel = (int)(MathF.Max(scroll - GRID_PADDING, 0f) / Pitch) * columns;
        columns = next;
        scroll = firstLevel / columns * Pitch;
        contentChanged = true;
    }

    /// <summary>A drag on the page scrolls the grid (and no tile is pressed by it); let go, it glides on and slows.</summary>
    private void ReadTouch(float dt)
    {
        var input = Scene.Input;
        var canvas = Scene.Canvas;
        if (input.DeviceTouchCount == 0 || canvas is null)
        {
            if (touching) EndTouch();
            return;
        }
        var touch = input.GetDeviceTouch(0);
        var y = canvas.ScreenToCanvas(touch.position).Y;
        if (touch.phase == TouchPhase.Began)
        {
            // Only a touch that begins on the grid moves it.
            touching = isInteractable && input.TouchOwner is not null && grid.ContainsCanvasPoint(canvas.ScreenToCanvas(touch.position));
            dragging = false;
            travelled = 0f;
            lastTouchY = y;
            if (touching)
            {
                velocity = 0f;
                wheelTarget = float.NaN;
            }
            return;
        }
        if (!touching) return;
        var dy = y - lastTouchY;
        lastTouchY = y;
        travelled += MathF.Abs(dy);
        if (!dragging && travelled > DRAG_THRESHOLD)
        {
            dragging = true;
            SetTilesPressable(false);
        }
        if (dragging)
        {
            // Canvas y grows upward: a finger moving up scrolls the grid on, down the list.
            scroll += dy;
            if (dt > 0f) velocity = velocity * 0.6f + dy / dt * 0.4f;
        }
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) EndTouch();
    }

    private void EndTouch()
    {
        touching = false;
        if (!dragging) velocity = 0f;
        dragging = false;
        SetTilesPressable(true);
    }

    private void SetTilesPressable(bool pressable)
    {
        for (var i = 0; i < pool.Count; i++) pool[i].button.button.Interactable = pressable && pool[i].IsPlayable;
    }

    /// <summary>The keys' focus on a tile near the grid's edge draws the grid along, so that the next row comes into view (and reach).</summary>
    private void FollowFocus(float dt)
    {
        if (touching || velocity != 0f || !float.IsNaN(wheelTarget)) return;
        var focused = uIController.navigator?.FocusedName;
        if (focused is null) return;
        for (var level = 0; level < byLevel.Length; level++)
        {
            if (byLevel[level] is not { } tile || !ReferenceEquals(tile.obj.Name, focused)) continue;
            var row = level / columns;
            var top = GRID_PADDING + row * Pitch;
            // A row's margin round the focused tile, where there is one.
            var want = scroll;
            if (top - Pitch < scroll) want = top - Pitch;
            else if (top + TILE_SIZE + Pitch > scroll + grid.Size.Y) want = top + TILE_SIZE + Pitch - grid.Size.Y;
            want = Math.Clamp(want, 0f, MaxScroll);
            if (MathF.Abs(want - scroll) < 0.5f) scroll = want;
            else scroll += (want - scroll) * MathF.Min(1f, FOLLOW_RATE * dt);
            return;
        }
    }

    /// <summary>Gives each level in view a tile, places it, and fades it towards the edges; nothing changes when nothing moved.</summary>
    private void LayOut()
    {
        var size = grid.Size;
        if (!contentChanged && scroll == laidScroll && size == laidSize) return;
        contentChanged = false;
        laidScroll = scroll;
        laidSize = size;
        var view = size.Y;
        // The rows whose tiles' centres are in the grid.
        var firstRow = Math.Max(0, (int)MathF.Ceiling((scroll - GRID_PADDING - TILE_SIZE / 2f) / Pitch));
        var lastRow = Math.Min(Rows - 1, (int)MathF.Floor((scroll + view - GRID_PADDING - TILE_SIZE / 2f) / Pitch));
        var first = firstRow * columns;
        var last = Math.Min(levelCount - 1, (lastRow + 1) * columns - 1);
        // Tiles of levels that left the view go back first, so that those coming in can have them.
        for (var level = 0; level < byLevel.Length; level++)
        {
            if (byLevel[level] is { } tile && (level < first || level > last)) Release(tile);
        }
        var gridWidth = columns * Pitch - TILE_GAP;
        var fade = TILE_SIZE * 0.75f;
        for (var level = first; level <= last; level++)
        {
            var tile = byLevel[level] ?? Take(level);
            var row = level / columns;
            var column = level % columns;
            if (rightToLeft) column = columns - 1 - column;
            var centreY = GRID_PADDING + row * Pitch + TILE_SIZE / 2f - scroll;
            tile.rect.AnchoredPosition = new Vector2(-gridWidth / 2f + TILE_SIZE / 2f + column * Pitch, -centreY);
            var edge = MathF.Min(centreY, view - centreY);
            tile.Show(this, level, Math.Clamp(edge / fade, 0f, 1f));
        }
    }

    private LevelTile Take(int level)
    {
        var tile = free.Count > 0 ? free.Pop() : MakeTile();
        byLevel[level] = tile;
        tile.level = level;
        tile.obj.Name = TileName(level);
        tile.obj.SetActive(true);
        return tile;
    }

    private void Release(LevelTile tile)
    {
        if (tile.level >= 0 && tile.level < byLevel.Length && byLevel[tile.level] == tile) byLevel[tile.level] = null;
        if (tile.level < 0) return;
        tile.level = -1;
        tile.shownLevel = -1;
        tile.obj.SetActive(false);
        free.Push(tile);
    }

    private LevelTile MakeTile()
    {
        var context = uIController.Context;
        var built = UiBuilder.Build(context, tileNode, grid.SceneObject);
        var tile = new LevelTile
        {
            obj = built.Root,
            rect = built.Root.GetComponent<UiRect>()!,
            background = built.Root.GetComponent<Image>()!,
            number = built.Text("tileNumber"),
            best = built.Text("tileBest"),
            mark = built.Image("tileMark"),
            icon = built.Image("tileIcon"),
            button = built.Root.GetComponent<UiButton>()!,
        };
        var rect = tile.rect;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        tile.skipSprite = context.Icons.Get(UiIcon.Skip, (int)MathF.Ceiling(38f * UiBuilder.ICON_PIXELS_PER_UNIT));
        tile.lockSprite = tile.icon.Sprite;
        tile.button.Bind(context, () => TileClick(tile.level), () => isInteractable && tile.IsPlayable);
        pool.Add(tile);
        return tile;
    }

    /// <summary>The name a level's tile goes by ("level12" for the twelfth, shown as 12), the same string each time.</summary>
    public static string TileName(int level) => Cached(tileNames, level, static n => "level" + (n + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>A number's text, the same string each time.</summary>
    internal static string NumberText(int n) => Cached(numbers, n, static k => k.ToString(CultureInfo.InvariantCulture));

    private static string Cached(List<string> cache, int n, Func<int, string> make)
    {
        if (n < 0) return make(n);
        lock (cache)
        {
            while (cache.Count <= n) cache.Add(make(cache.Count));
            return cache[n];
        }
    }

    /// <summary>One pooled tile and what it shows now.</summary>
    private sealed class LevelTile
    {
        public SceneObject obj = null!;
        public UiRect rect = null!;
        public Image background = null!;
        public Text number = null!;
        public Text best = null!;
        public Image mark = null!;
        public Image icon = null!;
        public UiButton button = null!;
        public Sprite? skipSprite;
        public Sprite? lockSprite;
        public int level = -1;
        public int shownLevel = -1;
        public float shownFade = -1f;
        private LevelResult result;
        private bool isFewest;
        private UiRect? numberRect;
        private UiRect? bestRect;
        private UiRect? markRect;

        public bool IsPlayable => level >= 0 && result.Standing != LevelStanding.Locked;

        public void Show(LevelsPanel panel, int at, float fade)
        {
            if (at != shownLevel)
            {
                shownLevel = at;
                shownFade = -1f;
                var progress = panel.uIController.Context.Progress;
                result = progress.ResultOf(at);
                isFewest = result.Best is { } b && progress.FewestOf(at) is { } f && b <= f;
                number.Content = NumberText(at + 1);
                best.Content = result.Best is { } moves ? NumberText(moves) : "";
                best.SceneObject.SetActive(result.Best is not null);
                mark.SceneObject.SetActive(isFewest);
                var iconShown = result.Standing is LevelStanding.Skipped or LevelStanding.Locked;
                icon.SceneObject.SetActive(iconShown);
                if (iconShown) icon.Sprite = result.Standing == LevelStanding.Skipped ? skipSprite : lockSprite;
                // A number alone sits in the middle; with a best, a mark or an icon under it, higher up.
                var lower = result.Best is not null || iconShown;
                numberRect ??= number.SceneObject.GetComponent<UiRect>()!;
                bestRect ??= best.SceneObject.GetComponent<UiRect>()!;
                numberRect.AnchoredPosition = new Vector2(0f, lower ? 16f : 0f);
                // The best and its tick side by side, centred together (a digit of the best's
                // size being about 17 units wide: measuring would cost a frame of scrolling).
                var digits = result.Best is { } shown ? NumberText(shown).Length : 0;
                var bestWidth = digits * BEST_DIGIT_WIDTH;
                var pair = bestWidth + MARK_GAP + MARK_SIZE;
                bestRect.AnchoredPosition = new Vector2(isFewest ? (bestWidth - pair) / 2f : 0f, BEST_Y);
                markRect ??= mark.SceneObject.GetComponent<UiRect>()!;
                markRect.AnchoredPosition = new Vector2((pair - MARK_SIZE) / 2f, BEST_Y);
                button.button.Interactable = IsPlayable && !panel.dragging;
            }
            if (fade == shownFade) return;
            shownFade = fade;
            var (backColor, backAlpha, textColor, textAlpha) = result.Standing switch
            {
                LevelStanding.Current => (panel.accent, 1f, panel.onAccent, 1f),
                LevelStanding.Solved => (panel.ink, 0.14f, panel.ink, 1f),
                LevelStanding.Skipped => (panel.ink, 0.06f, panel.ink, 0.7f),
                _ => (panel.ink, 0.04f, panel.ink, 0.3f),
            };
            background.Color = backColor.WithAlpha(backAlpha * fade);
            number.Color = textColor.WithAlpha(textAlpha * fade);
            best.Color = textColor.WithAlpha(0.75f * fade);
            mark.Color = panel.accent.WithAlpha(fade);
            icon.Color = textColor.WithAlpha(0.6f * textAlpha * fade);
        }
    }
}
