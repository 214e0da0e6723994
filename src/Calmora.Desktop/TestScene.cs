/*
 * Builds a fixed showcase scene in code and gives it the few behaviours that change it. Build
 * makes the procedural sprites, places the camera and the world objects through the Sprite and
 * Mask helpers, then hands over to BuildCanvas, which lays out the panel, captions and button
 * through UiObject and CaptionRect. Once Build has returned, changes come from the button's
 * listener and from the Update methods of the small components at the end. The class itself holds
 * only constants and readonly values; what changes lives in the scene's objects. Positions, sizes
 * and colours are public, so a pixel check can work out where to look and what to expect.
 */
using System.Numerics;
using System.Text.Json;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// A scene with each kind of drawable, to look at and to check by its pixels: the gradient
/// background line, plain, sliced, tinted and gradient-filled sprites, masked sprites (inside,
/// with a cut-out, outside, and one with no mask in reach), a flipped sprite, UI images and a
/// caption in every language of the language table. It also changes when used, to check that
/// the window shows each kind of change: a tap on the button turns it teal or back, shortens or
/// restores its label and fades the panel behind the captions (a tween) to
/// <see cref="FadedPanelAlpha"/> or back; a touch in the world puts a white marker under it
/// and keeps it there.
/// </summary>
internal static class TestScene
{
    public static readonly Color Top = Color.FromHex("#1E2A78");
    public static readonly Color Bottom = Color.FromHex("#E07A5F");
    public static readonly Color Red = Color.FromHex("#E63946");
    public static readonly Color Green = Color.FromHex("#2A9D3F");
    public static readonly Color GradientTop = Color.FromHex("#FFE600");
    public static readonly Color GradientBottom = Color.FromHex("#00C8FF");
    public static readonly Color Orange = Color.FromHex("#FF8C00");
    public static readonly Color White = Color.White;
    /// <summary>
    /// Used only for things that must not show: the sprite with no mask in reach, the hidden and
    /// disabled sprites and the hidden image. Magenta anywhere in the picture therefore means that
    /// one of them was drawn, so give it to nothing visible.
    /// </summary>
    public static readonly Color Magenta = Color.FromHex("#FF00FF");
    public static readonly Color Teal = Color.FromHex("#00A896");
    public static readonly Color PanelColor = new(0.05f, 0.05f, 0.12f, 0.85f);
    public static readonly Color ButtonColor = Color.FromHex("#F4A261");

    // World layout (units; the view is 19.2 high around the origin).
    public static readonly Vector2 SlicedAt = new(-3f, 7.6f);
    public static readonly Vector2 DiscAt = new(0f, 7.6f);
    public static readonly Vector2 GradientAt = new(3f, 7.6f);
    public const float RowOneSize = 2f;
    public static readonly Vector2 InsideGroupAt = new(-2.2f, 3.6f);
    public static readonly Vector2 OutsideGroupAt = new(2.2f, 3.6f);
    public const float MaskDiameter = 3f;
    public const float CutoutSize = 1f;
    /// <summary>
    /// Must stay larger than MaskDiameter. At 3.6 against 3 the square reaches 0.3 past the disc on
    /// each side, so it fills the whole disc inside the mask, at any angle when it spins, and
    /// leaves a closed frame around the disc outside it.
    /// </summary>
    public const float MaskedSquareSize = 3.6f;
    public static readonly Vector2 UnmaskedAt = new(0f, 1.1f);
    public static readonly Vector2 WedgeAt = new(-3.2f, 1.0f);
    public static readonly Vector2 FlippedWedgeAt = new(3.2f, 1.0f);
    public const float WedgeSize = 1.2f;
    public static readonly Vector2 DiamondAt = new(-1.7f, 1.0f);
    public const float DiamondSize = 0.9f;
    public static readonly Color Yellow = Color.FromHex("#FFD166");

    // Canvas layout (units; 1920 high, origin bottom-left).
    public const float PanelLeft = 30f;
    public const float PanelBottom = 30f;
    public const float PanelTop = 890f;
    public const float CaptionFontSize = 40f;
    /// <summary>
    /// Tied to Rows and the panel's height: 10 rows of 84 plus the 20 left free at the top make
    /// 860, exactly PanelTop minus PanelBottom. A taller or an extra row would run out below the
    /// panel.
    /// </summary>
    public const float RowHeight = 84f;
    public const int Rows = 10;
    public static readonly Vector2 ButtonSize = new(360f, 100f);
    public const float ButtonCenterY = 955f;
    public const string Label = "Calmora";
    /// <summary>
    /// Must differ from Label, since the button's listener tells its two states apart by the text
    /// shown.
    /// </summary>
    public const string TappedLabel = "Calm";
    public const float FadedPanelAlpha = 0.3f;
    public const float PanelFadeSeconds = 0.4f;
    public const float MarkerSize = 0.8f;

    /// <summary>The caption of each language: its "levels solved" text.</summary>
    public static IReadOnlyList<string> Captions(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "data", "LanguageData.json");
        using var doc = JsonDocument.Parse(SafeFile.DecodeText(SafeFile.ReadWhole(path, SafeFile.MAX_ASSET_BYTES)));
        // The list is made before returning because the document is disposed on the way out, and a
        // lazy query would then read a disposed document. A JSON null becomes an empty caption, so
        // later languages keep their index; a missing property throws.
        return doc.RootElement.GetProperty("languages").EnumerateArray()
            .Select(l => l.GetProperty("levelsSolved").GetString() ?? "")
            .ToList();
    }

    /// <summary>The canvas rectangle (lower-left, size) of caption i, given the canvas width.</summary>
    public static (Vector2 min, Vector2 size) CaptionRect(int index, float canvasWidth)
    {
        // Captions fill the left column from the top down, then the right one, so the panel has
        // room for 20. For index 13 on a canvas 1080 wide: column 1, row 3, panel width 1020, so x
        // = 40 + 510 = 550, y = 870 - 4 * 84 = 534 and the width is 490. Row 9 ends at y = 30, the
        // panel's bottom.
        var column = index / Rows;
        var row = index % Rows;
        var panelWidth = canvasWidth - 2 * PanelLeft;
        var width = panelWidth / 2f - 20f;
        var x = PanelLeft + 10f + column * (panelWidth / 2f);
        var y = PanelTop - 20f - (row + 1) * RowHeight;
        return (new Vector2(x, y), new Vector2(width, RowHeight));
    }

    /// <summary>
    /// Fills the scene, world first and canvas second. With animate false no Spin or Sway is added,
    /// so nothing moves until the scene is touched and the picture stays comparable between frames;
    /// the marker and the button work either way. A failure to read the language table is not
    /// caught here and reaches the caller.
    /// </summary>
    public static void Build(Scene scene, bool animate)
    {
        // Comes first because the button's listener starts its fade through this tween library.
        SilkolySmooth.Silkoly.Init(scene);
        var disc = TestSceneArt.Disc(256, 256f);
        var rounded = TestSceneArt.RoundedSquare(128, 32, 40, 128f);
        var wedge = TestSceneArt.Wedge(128, 128f);

        var cameraObject = new SceneObject(scene, "Main Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = Color.Black;

        var background = new SceneObject(scene, "Background").AddComponent<LineRenderer>();
        background.Positions.Add(new Vector3(0f, 9.6f, 0f));
        background.Positions.Add(new Vector3(0f, -9.6f, 0f));
        // The line runs down the middle of the view, so its width is what covers the picture
        // sideways: 60 units against a height of 19.2 fill any window up to about 3.1 times as
        // wide as high.
        background.Width = 60f;
        background.ColorGradient = new Gradient(Top, Bottom);
        background.SortingLayer = -1;

        var sliced = Sprite(scene, "Sliced", rounded, SlicedAt, Red);
        // Stretched through Size, not LocalScale as the other sprites are, because scaling would
        // enlarge the corners too. The 40-pixel border holds the whole 32-pixel corner curve, so
        // only the straight edges and the middle stretch.
        sliced.Size = new Vector2(RowOneSize, RowOneSize);

        var round = Sprite(scene, "Disc", disc, DiscAt, Green);
        round.SceneObject.LocalScale = new Vector3(RowOneSize, RowOneSize, 1f);

        var filled = Sprite(scene, "GradientFill", Platform.Sprite.WhiteSquare, GradientAt, White);
        filled.SceneObject.LocalScale = new Vector3(RowOneSize, RowOneSize, 1f);
        var material = new Material("VerticalFill");
        material.SetColor(Material.TopColor, GradientTop);
        material.SetColor(Material.BottomColor, GradientBottom);
        filled.Material = material;

        // A disc-shaped window with a square hole, through which an orange square shows.
        var inside = new SceneObject(scene, "InsideGroup");
        inside.LocalPosition = new Vector3(InsideGroupAt, 0f);
        // The masks are siblings of the orange square under one group object. Spinning the square
        // therefore leaves the window and its hole still, while swaying the group carries all
        // three along.
        Mask(scene, inside, "DiscMask", disc, Vector2.Zero, MaskDiameter, cutout: false);
        Mask(scene, inside, "HoleMask", Platform.Sprite.WhiteSquare, Vector2.Zero, CutoutSize, cutout: true);
        var orange = Sprite(scene, "InsideMask", Platform.Sprite.WhiteSquare, Vector2.Zero, Orange, inside);
        orange.SceneObject.LocalScale = new Vector3(MaskedSquareSize, MaskedSquareSize, 1f);
        orange.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        // A white square with the disc taken out of it.
        var outside = new SceneObject(scene, "OutsideGroup");
        outside.LocalPosition = new Vector3(OutsideGroupAt, 0f);
        Mask(scene, outside, "DiscMask", disc, Vector2.Zero, MaskDiameter, cutout: false);
        var white = Sprite(scene, "OutsideMask", Platform.Sprite.WhiteSquare, Vector2.Zero, White, outside);
        white.SceneObject.LocalScale = new Vector3(MaskedSquareSize, MaskedSquareSize, 1f);
        white.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;

        // Masked, but no mask's scope reaches it: it shows nowhere.
        var stray = Sprite(scene, "NoMaskInReach", Platform.Sprite.WhiteSquare, UnmaskedAt, Magenta);
        stray.SceneObject.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        stray.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        var plainWedge = Sprite(scene, "Wedge", wedge, WedgeAt, Teal);
        plainWedge.SceneObject.LocalScale = new Vector3(WedgeSize, WedgeSize, 1f);
        var flipped = Sprite(scene, "FlippedWedge", wedge, FlippedWedgeAt, Teal);
        flipped.SceneObject.LocalScale = new Vector3(WedgeSize, WedgeSize, 1f);
        flipped.FlipX = true;

        // A square turned by 45 degrees: its straight edges show the antialiasing of geometry.
        var diamond = Sprite(scene, "Diamond", Platform.Sprite.WhiteSquare, DiamondAt, Yellow);
        diamond.SceneObject.LocalScale = new Vector3(DiamondSize, DiamondSize, 1f);
        diamond.SceneObject.LocalAngle = 45f;

        // Hidden objects and disabled renderers draw nothing.
        var hidden = Sprite(scene, "Hidden", Platform.Sprite.WhiteSquare, UnmaskedAt, Magenta);
        hidden.SceneObject.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        hidden.SceneObject.SetActive(false);
        var disabled = Sprite(scene, "Disabled", Platform.Sprite.WhiteSquare, UnmaskedAt, Magenta);
        disabled.SceneObject.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        disabled.Enabled = false;

        var marker = Sprite(scene, "Marker", Platform.Sprite.WhiteSquare, Vector2.Zero, White);
        marker.SceneObject.LocalScale = new Vector3(MarkerSize, MarkerSize, 1f);
        marker.SortingOrder = 10;
        // Only the renderer is off; the object stays active, so that Marker.Update can run and
        // switch the renderer on at the first touch.
        marker.Enabled = false;
        marker.SceneObject.AddComponent<Marker>().sprite = marker;

        BuildCanvas(scene, rounded);

        if (animate)
        {
            round.SceneObject.AddComponent<Spin>();
            inside.AddComponent<Sway>();
            orange.SceneObject.AddComponent<Spin>();
        }
    }

    private static void BuildCanvas(Scene scene, Sprite rounded)
    {
        var canvasObject = new SceneObject(scene, "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();

        var panel = UiObject(scene, "Panel", canvasObject, new Vector2(PanelLeft, PanelBottom), new Vector2(0f, PanelTop - PanelBottom));
        var panelRect = panel.GetComponent<UiRect>()!;
        // Anchored across the canvas's whole width, so SizeDelta.X is a difference from that
        // width: -60 leaves 30 free on each side. The pivot moves to the centre, hence the half
        // height in the position: 30 + 430 = 460.
        panelRect.AnchorMax = new Vector2(1f, 0f);
        panelRect.SizeDelta = new Vector2(-2 * PanelLeft, PanelTop - PanelBottom);
        panelRect.AnchoredPosition = new Vector2(0f, PanelBottom + (PanelTop - PanelBottom) / 2f);
        panelRect.Pivot = new Vector2(0.5f, 0.5f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;

        var captions = Captions(DataAssets.FindRoot());
        for (var i = 0; i < captions.Count; i++)
        {
            // The canvas width is read once, here: captions get fixed offsets from the lower left,
            // while the panel follows the width through its anchors.
            var (min, size) = CaptionRect(i, canvas.Size.X);
            var item = UiObject(scene, $"Caption{i}", canvasObject, min, size);
            var text = item.AddComponent<Text>();
            text.Content = captions[i];
            text.FontSize = CaptionFontSize;
            text.Alignment = i / Rows == 0 ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight;
            text.Color = Color.White;
        }

        var button = UiObject(scene, "Button", canvasObject, Vector2.Zero, ButtonSize);
        var buttonRect = button.GetComponent<UiRect>()!;
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 0f);
        buttonRect.Pivot = new Vector2(0.5f, 0.5f);
        buttonRect.AnchoredPosition = new Vector2(0f, ButtonCenterY);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = rounded;
        buttonImage.Color = ButtonColor;
        var tappable = button.AddComponent<Button>();
        var label = UiObject(scene, "Label", button, Vector2.Zero, Vector2.Zero);
        label.GetComponent<UiRect>()!.Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Content = Label;
        labelText.FontSize = 64f;
        labelText.Color = new Color(0.1f, 0.1f, 0.2f);

        tappable.AddListener(() =>
        {
            // The label's text is the only record of the state. It is read before it is changed
            // below, and it switches at once while the panel's fade takes 0.4 seconds, so a tap in
            // mid-fade still picks the opposite target.
            var tapped = labelText.Content == Label;
            buttonImage.Color = tapped ? Teal : ButtonColor;
            labelText.Content = tapped ? TappedLabel : Label;
            SilkolySmooth.ImageExtension.SilkoColorAlpha(panelImage, tapped ? FadedPanelAlpha : PanelColor.a, PanelFadeSeconds, SilkolySmooth.Silkoly.EaseType.EaseInOut);
        });

        var hidden = UiObject(scene, "HiddenImage", canvasObject, new Vector2(0f, 0f), new Vector2(200f, 200f));
        hidden.AddComponent<Image>().Color = Magenta;
        hidden.SetActive(false);
    }

    /// <summary>A UI object whose rectangle has its lower-left corner at <paramref name="min"/>, anchored to the parent's lower-left.</summary>
    private static SceneObject UiObject(Scene scene, string name, SceneObject parent, Vector2 min, Vector2 size)
    {
        var obj = new SceneObject(scene, name, parent);
        var rect = obj.AddComponent<UiRect>();
        // With both anchors on one point, SizeDelta is the size itself and, with the pivot at
        // zero, AnchoredPosition is the lower-left corner. The panel, button and label override
        // parts of this afterwards.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = min;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Makes an object with a sprite renderer, at a position relative to the parent, if one is
    /// given. In expressions within this class the bare name Sprite means this method, which is why
    /// the type's own members are reached as Platform.Sprite.
    /// </summary>
    private static SpriteRenderer Sprite(Scene scene, string name, Sprite sprite, Vector2 at, Color color, SceneObject? parent = null)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.LocalPosition = new Vector3(at, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        return renderer;
    }

    private static void Mask(Scene scene, SceneObject parent, string name, Sprite sprite, Vector2 at, float size, bool cutout)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.LocalPosition = new Vector3(at, 0f);
        var mask = obj.AddComponent<SpriteMask>();
        mask.Sprite = sprite;
        // Scales by width and keeps the sprite's proportions: the disc is 256 / 256 = 1 unit wide,
        // so a size of 3 triples both sides.
        mask.Size = sprite.Size * (size / sprite.Size.X);
        mask.IsCutout = cutout;
    }

    /// <summary>Shows its sprite under the world's touch, and keeps it where the touch was last.</summary>
    private sealed class Marker : Component
    {
        public SpriteRenderer? sprite;

        protected internal override void Update()
        {
            // Without a touch nothing is changed, which is what leaves the marker at its last
            // place. The count is checked before GetTouch(0) asks for the first touch.
            if (Scene.Input.TouchCount == 0 || Scene.MainCamera is not { } camera || sprite is null) return;
            var at = camera.ScreenToWorldPoint(Scene.Input.GetTouch(0).position);
            SceneObject.LocalPosition = new Vector3(at.X, at.Y, 0f);
            sprite.Enabled = true;
        }
    }

    /// <summary>Turns its object steadily (animated test scene).</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// 45 degrees a second whatever the frame rate, a full turn in 8 seconds.
        /// </summary>
        protected internal override void Update() => SceneObject.LocalAngle += 45f * Clock.DeltaTime;
    }

    /// <summary>Sways its object from side to side (animated test scene).</summary>
    private sealed class Sway : Component
    {
        private Vector3 home;

        /// <summary>
        /// Update sets the position from this fixed point instead of adding to the last one, so the
        /// sway cannot drift. The group swings 0.5 units either way, between x = -2.7 and -1.7,
        /// about once in 3.14 seconds.
        /// </summary>
        protected override void Start() => home = SceneObject.LocalPosition;

        protected internal override void Update() =>
            SceneObject.LocalPosition = home + new Vector3(0.5f * MathF.Sin(Clock.Time * 2f), 0f, 0f);
    }
}
