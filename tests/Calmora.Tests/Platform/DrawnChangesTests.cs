/*
 * Tests Scene.DrawnVersion by building a small World, reading the count, making a change and
 * reading it again. The table of named changes drives the main theory, which also compares
 * DrawnPicture.Of before and after, so a count that moves with no visible effect fails just as a
 * missed change does. The other tests cover hidden objects, a material's tie to its renderer, a
 * camera aspect set and cleared, and updates that repeat their values. The host is stepped before
 * a baseline is read, so that what building the scene set off is not blamed on the change.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

/// <summary>
/// The scene's count of drawn changes: every setter of something drawn moves it when the value
/// changes on an active object, and only then; the picture it stands for changes with it.
/// </summary>
public sealed class DrawnChangesTests
{
    /// <summary>One of each drawn thing, with a shared material and a gradient, all active.</summary>
    internal sealed class World
    {
        /// <summary>
        /// Scene reads through Host, so Host must be made first; Material is ready already, because
        /// property initialisers run before this body. Sprite and Mask sit under Holder, the label
        /// under the panel and the panel under the canvas, so the tests can hide whole groups by
        /// hiding one object.
        /// </summary>
        public World()
        {
            Host = new HeadlessHost(null, 540, 1080);
            var cameraObject = new SceneObject(Scene, "camera");
            Camera = cameraObject.AddComponent<Camera>();
            Holder = new SceneObject(Scene, "holder");
            Sprite = new SceneObject(Scene, "sprite", Holder).AddComponent<SpriteRenderer>();
            Sprite.Sprite = Calmora.Platform.Sprite.WhiteSquare;
            Sprite.Material = Material;
            Mask = new SceneObject(Scene, "mask", Holder).AddComponent<SpriteMask>();
            Mask.Sprite = Calmora.Platform.Sprite.WhiteSquare;
            Line = new SceneObject(Scene, "line").AddComponent<LineRenderer>();
            Line.Positions.Add(new Vector3(0f, 1f, 0f));
            Line.Positions.Add(new Vector3(0f, -1f, 0f));
            var canvasObject = new SceneObject(Scene, "canvas");
            Canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<UiRect>().Stretch();
            var panel = new SceneObject(Scene, "panel", canvasObject);
            Rect = panel.AddComponent<UiRect>();
            Image = panel.AddComponent<Image>();
            var label = new SceneObject(Scene, "label", panel);
            label.AddComponent<UiRect>().Stretch();
            Text = label.AddComponent<Calmora.Platform.Text>();
            Text.Content = "Calmora";
            // Holds no renderer of its own; the changes use it as a second parent, as a mask scope
            // and as a home for a new renderer.
            Other = new SceneObject(Scene, "other");
            Other.LocalPosition = new Vector3(0f, -3f, 0f);
        }

        public HeadlessHost Host { get; }

        public Scene Scene => Host.Scene;

        public Material Material { get; } = new("shared");

        public Camera Camera { get; }

        public SceneObject Holder { get; }

        public SceneObject Other { get; }

        public SpriteRenderer Sprite { get; }

        public SpriteMask Mask { get; }

        public LineRenderer Line { get; }

        public Canvas Canvas { get; }

        public UiRect Rect { get; }

        public Image Image { get; }

        public Calmora.Platform.Text Text { get; }
    }

    /// <summary>
    /// Unlike WhiteSquare, which World gives the sprite and the mask, so that assigning it is a
    /// real change in each swap.
    /// </summary>
    private static readonly Sprite disc = Calmora.Platform.Sprite.Solid("disc", 8, 8, 8f);
    private static readonly Color red = Color.FromHex("#E63946");

    /// <summary>
    /// Maps a name to the setter that makes the change. An entry must write a value unlike the one
    /// World starts with, and one that DrawnPicture writes out, or the theory fails. It must also
    /// have no further effect when run twice, unless it is listed in additions: a LocalAngle of 30
    /// is no change the second time, while Positions.Add makes a third point and then a fourth.
    /// </summary>
    private static readonly Dictionary<string, Action<World>> changes = new()
    {
        ["object moved"] = w => w.Holder.LocalPosition = new Vector3(1f, 2f, 0f),
        ["object turned"] = w => w.Holder.LocalAngle = 30f,
        ["object scaled"] = w => w.Holder.LocalScale = new Vector3(2f, 2f, 1f),
        ["child placed in the world"] = w => w.Sprite.SceneObject.WorldPosition = new Vector3(3f, 0f, 0f),
        ["object hidden"] = w => w.Holder.SetActive(false),
        ["object moved to another parent"] = w => w.Sprite.SceneObject.SetParent(w.Other),
        ["object destroyed"] = w => w.Holder.Destroy(),
        ["renderer added"] = w => w.Other.AddComponent<SpriteRenderer>().Sprite = disc,
        ["renderer disabled"] = w => w.Sprite.Enabled = false,
        ["sprite swapped"] = w => w.Sprite.Sprite = disc,
        ["sprite colour"] = w => w.Sprite.Color = red,
        ["sprite drawn sliced"] = w => w.Sprite.DrawMode = SpriteDrawMode.Sliced,
        ["sprite size"] = w => w.Sprite.Size = new Vector2(3f, 1f),
        ["sorting layer"] = w => w.Sprite.SortingLayer = 4,
        ["sorting order"] = w => w.Sprite.SortingOrder = 4,
        ["mask interaction"] = w => w.Sprite.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask,
        ["flipped across"] = w => w.Sprite.FlipX = true,
        ["flipped upside down"] = w => w.Sprite.FlipY = true,
        ["material swapped"] = w => w.Sprite.Material = null,
        ["material colour"] = w => w.Material.SetColor(Material.TopColor, red),
        ["mask swapped"] = w => w.Mask.Sprite = disc,
        ["mask cutoff"] = w => w.Mask.AlphaCutoff = 0.25f,
        ["mask cut out"] = w => w.Mask.IsCutout = true,
        ["mask scope"] = w => w.Mask.Scope = w.Other,
        ["mask size"] = w => w.Mask.Size = new Vector2(2f, 2f),
        ["line point moved"] = w => w.Line.Positions[0] = new Vector3(1f, 1f, 0f),
        ["line point added"] = w => w.Line.Positions.Add(new Vector3(2f, 0f, 0f)),
        ["line point removed"] = w => w.Line.Positions.RemoveAt(0),
        ["line width"] = w => w.Line.Width = 3f,
        ["line gradient key"] = w => w.Line.ColorGradient.SetKeyColor(0, red),
        ["line gradient keys"] = w => w.Line.ColorGradient.SetKeys(red, red),
        ["line gradient swapped"] = w => w.Line.ColorGradient = new Gradient(red, Color.Black),
        ["line sorting"] = w => w.Line.SortingOrder = 2,
        ["line in local space"] = w => w.Line.UseWorldSpace = false,
        ["camera size"] = w => w.Camera.OrthographicSize = 5f,
        ["camera background"] = w => w.Camera.BackgroundColor = red,
        ["camera moved"] = w => w.Camera.SceneObject.LocalPosition = new Vector3(1f, 0f, -10f),
        ["no main camera"] = w => w.Scene.MainCamera = null,
        ["canvas height"] = w => w.Canvas.ReferenceHeight = 1080f,
        ["rectangle anchors"] = w => w.Rect.AnchorMin = Vector2.Zero,
        ["rectangle upper anchors"] = w => w.Rect.AnchorMax = Vector2.One,
        ["rectangle pivot"] = w => w.Rect.Pivot = Vector2.Zero,
        ["rectangle position"] = w => w.Rect.AnchoredPosition = new Vector2(10f, 20f),
        ["rectangle size"] = w => w.Rect.SizeDelta = new Vector2(300f, 50f),
        ["rectangle turned"] = w => w.Rect.LocalRotation = SceneObject.RotationZ(10f),
        ["image colour"] = w => w.Image.Color = red,
        ["image sprite"] = w => w.Image.Sprite = disc,
        ["image aspect"] = w => w.Image.PreserveAspect = true,
        ["image material"] = w => w.Image.Material = w.Material,
        ["text content"] = w => w.Text.Content = "Calm",
        ["text size"] = w => w.Text.FontSize = 20f,
        ["text alignment"] = w => w.Text.Alignment = TextAlignment.UpperLeft,
        ["text line spacing"] = w => w.Text.LineSpacing = 1.5f,
        ["text colour"] = w => w.Text.Color = red,
        ["text wrapped"] = w => w.Text.WrapLines = true,
        ["screen width"] = w => w.Scene.Screen.Width = 600,
        ["screen height"] = w => w.Scene.Screen.Height = 900,
        ["screen density"] = w => w.Scene.Screen.Dpi = 200f,
    };

    // Changes that add or make something each time; the others set a value, which set again is no change.
    private static readonly HashSet<string> additions = ["renderer added", "line point added", "line point removed", "line gradient swapped"];

    /// <summary>
    /// Hands xUnit the names alone, so each case is a readable string and the test looks up the
    /// delegate; a new entry in the table becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Changes => new(changes.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachDrawnChangeMovesTheCountOnceAndChangesThePicture(string change)
    {
        var w = new World();
        w.Host.Step();
        var before = w.Scene.DrawnVersion;
        var picture = DrawnPicture.Of(w.Scene);

        changes[change](w);
        var after = w.Scene.DrawnVersion;
        Assert.NotEqual(before, after);
        Assert.NotEqual(picture, DrawnPicture.Of(w.Scene));

        // From here the same setter runs again and must leave the count alone; hiding or
        // destroying Holder a second time is such a repeat. The additions alter the scene on each
        // run, so they stop here.
        if (additions.Contains(change)) return;
        changes[change](w);
        Assert.Equal(after, w.Scene.DrawnVersion);
    }

    [Theory]
    [InlineData("sprite colour")]
    [InlineData("text content")]
    [InlineData("rectangle position")]
    [InlineData("material colour")]
    [InlineData("line gradient key")]
    [InlineData("object moved")]
    public void AChangeToAHiddenObjectCountsWhenItIsShown(string change)
    {
        var w = new World();
        // These three cover the cases listed: Holder is the parent of the sprite that uses the
        // material, the canvas object holds the image's panel and the text, and the line has an
        // object of its own.
        w.Holder.SetActive(false);
        w.Canvas.SceneObject.SetActive(false);
        w.Line.SceneObject.SetActive(false);
        w.Host.Step();
        var hidden = w.Scene.DrawnVersion;

        changes[change](w);
        Assert.Equal(hidden, w.Scene.DrawnVersion);

        // It is the showing that has to move the count; the next picture then reads the values
        // written meanwhile.
        w.Holder.SetActive(true);
        w.Canvas.SceneObject.SetActive(true);
        w.Line.SceneObject.SetActive(true);
        Assert.NotEqual(hidden, w.Scene.DrawnVersion);
    }

    [Fact]
    public void AMaterialGivenBeforeItsRendererJoinsTheSceneIsWatchedAndADestroyedRenderersIsNot()
    {
        var w = new World();
        var material = new Material("own");
        // The material is set while the renderer belongs to no scene, so the watch on it has to
        // begin when AddComponent brings the renderer in.
        var early = w.Other.AddComponent(new SpriteRenderer { Sprite = disc, Material = material });
        w.Host.Step();
        var version = w.Scene.DrawnVersion;
        material.SetColor(Material.BottomColor, red);
        Assert.NotEqual(version, w.Scene.DrawnVersion);

        // This destroys Other along with the renderer. The step and the fresh baseline keep the
        // destruction's own change out of the last comparison, which asks only whether the
        // material still reaches the scene.
        early.SceneObject.Destroy();
        w.Host.Step();
        version = w.Scene.DrawnVersion;
        material.SetColor(Material.BottomColor, Color.Black);
        Assert.Equal(version, w.Scene.DrawnVersion);
    }

    [Fact]
    public void TheAspectARendererLendsTheCameraForOneDrawingIsNoChange()
    {
        var w = new World();
        w.Host.Step();
        var version = w.Scene.DrawnVersion;
        // The count is read only after both writes, so setting the aspect and clearing it must
        // both leave it alone.
        w.Camera.TargetAspect = 2f;
        w.Camera.TargetAspect = null;
        Assert.Equal(version, w.Scene.DrawnVersion);
    }

    [Fact]
    public void UpdatesThatWriteTheSameValuesEveryFrameChangeNothing()
    {
        var w = new World();
        w.Holder.AddComponent<SameEveryFrame>();
        // The first update does change the picture, from World's placement to the one
        // SameEveryFrame writes, so the baseline is read after two frames; the thirty that follow
        // repeat those values.
        w.Host.Steps(2);
        var version = w.Scene.DrawnVersion;
        w.Host.Steps(30);
        Assert.Equal(version, w.Scene.DrawnVersion);
        Assert.False(w.Scene.DrawnChangedInLastStep);
    }

    /// <summary>Writes the same placement, colour and text each frame, as layout code does.</summary>
    private sealed class SameEveryFrame : Component
    {
        /// <summary>
        /// Runs on Holder, whose child carries the sprite. The null-forgiving mark rests on that,
        /// so the component fits only an object with a SpriteRenderer on it or below it.
        /// </summary>
        protected internal override void Update()
        {
            SceneObject.LocalPosition = new Vector3(1f, 1f, 0f);
            SceneObject.LocalAngle = 15f;
            var sprite = SceneObject.GetComponentInChildren<SpriteRenderer>()!;
            sprite.Color = Color.White;
            sprite.Size = new Vector2(2f, 2f);
        }
    }
}
