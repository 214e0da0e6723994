using System.Collections;
using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The loading screen: the game's logo and the maker's logo fade in together while three small
/// squares pulse one after the other; when the game is ready the logos fade out, the squares
/// shrink away and the screen switches itself off for the rest of the run.
/// </summary>
/// <remarks>
/// The fades write the two colours of a vertical fill ("_TopColor" and "_BottomColor") into
/// each logo's own copy of its material, so a material the logos share with anything else is
/// left as it is. Both logos take the game logo's red, green and blue; only alpha moves.
/// </remarks>
public sealed class SplashScreen : Component
{
    /// <summary>Name of the routine that pulses the squares; it restarts itself under this name.</summary>
    public const string LOADING_ANIM = "LoadingAnim";

    /// <summary>How many loading squares there are room for.</summary>
    public const int LOADING_SQUARE_COUNT = 3;

    /// <summary>Scale a loading square dips to.</summary>
    public const float LOADING_SQUARE_SMALL = 0.12f;

    /// <summary>Scale a loading square comes back to, its scale at rest.</summary>
    public const float LOADING_SQUARE_LARGE = 0.2f;

    /// <summary>Time between one square's pulse starting and the next one's.</summary>
    public const float LOADING_SQUARE_STAGGER = 0.15f;

    /// <summary>Drawn above the board and its completion tint.</summary>
    public const int SORTING_LAYER = 30;

    private const string SHOW_LOGO_ANIM = "ShowLogoAnim";

    private static readonly WaitSeconds stagger = new(LOADING_SQUARE_STAGGER);

    /// <summary>The game's logo; its material's two fill colours are faded.</summary>
    public SpriteRenderer logo = null!;

    /// <summary>The maker's logo; it shows the game logo's colours.</summary>
    public SpriteRenderer brevanoLogo = null!;

    /// <summary>The loading squares, pulsing in this order; at most <see cref="LOADING_SQUARE_COUNT"/>.</summary>
    public List<SceneObject> loadingSquares = [];

    /// <summary>The latest scale tween of each loading square, none before its first.</summary>
    public readonly PlacementTween?[] loadingSquareTweens = new PlacementTween?[LOADING_SQUARE_COUNT];

    /// <summary>
    /// Whether the decorative motion is reduced: the squares then rest instead of pulsing. The
    /// splash shows before the progress store is built, so the game hands in its own reading of
    /// the setting; without one the scene's store is asked.
    /// </summary>
    public Func<bool>? isReducedMotion;

    // Each logo's own copy of its material, made on the first fade.
    private Material? logoMaterial;
    private Material? brevanoLogoMaterial;

    /// <summary>Fades both logos in over 1 s and starts the squares pulsing.</summary>
    public void ShowLogo()
    {
        if (loadingSquares.Count > LOADING_SQUARE_COUNT)
        {
            throw new InvalidOperationException($"the splash has room for {LOADING_SQUARE_COUNT} loading squares, not {loadingSquares.Count}");
        }
        StartRoutine(SHOW_LOGO_ANIM, ShowLogoAnim());
        StartRoutine(LOADING_ANIM, LoadingAnim());
    }

    /// <summary>Stops the pulse, shrinks the squares to nothing and fades the logos out over 0.5 s, then switches the splash off.</summary>
    public void HideLogo()
    {
        StopRoutine(LOADING_ANIM);
        // A fade-in still running would write against the fade-out each frame.
        StopRoutine(SHOW_LOGO_ANIM);
        for (var i = 0; i < loadingSquares.Count; i++)
        {
            loadingSquareTweens[i]?.AbortTween();
            loadingSquareTweens[i] = (PlacementTween)loadingSquares[i].SilkoScale(Vector3.Zero, GlobalData.MID_ANIM_TIME, Silkoly.EaseType.EaseInOut);
        }
        StartRoutine(HideLogoAnim());
    }

    /// <summary>The logos from transparent to opaque over 1 s on the smooth curve.</summary>
    public IEnumerator ShowLogoAnim() => FadeLogos(GlobalData.LONG_ANIM_TIME, fadeIn: true);

    /// <summary>The logos from opaque to transparent over 0.5 s; then the splash's object goes inactive.</summary>
    public IEnumerator HideLogoAnim() => FadeLogos(GlobalData.MID_ANIM_TIME, fadeIn: false);

    private IEnumerator FadeLogos(float animTime, bool fadeIn)
    {
        var gameMaterial = OwnMaterial(logo, ref logoMaterial);
        var makerMaterial = OwnMaterial(brevanoLogo, ref brevanoLogoMaterial);
        var top = gameMaterial.GetColor(Material.TopColor);
        var bottom = gameMaterial.GetColor(Material.BottomColor);
        var timer = MyUtils.TimerKeeper(Clock, animTime, true);
        while (timer.MoveNext())
        {
            // The timer's last value lies just past 1; alpha stays within 0 to 1.
            var v = Math.Clamp(timer.Current, 0f, 1f);
            var alpha = fadeIn ? v : 1f - v;
            top = top.WithAlpha(alpha);
            bottom = bottom.WithAlpha(alpha);
            gameMaterial.SetColor(Material.TopColor, top);
            gameMaterial.SetColor(Material.BottomColor, bottom);
            makerMaterial.SetColor(Material.TopColor, top);
            makerMaterial.SetColor(Material.BottomColor, bottom);
            yield return null;
        }
        if (!fadeIn) SceneObject.SetActive(false);
    }

    /// <summary>
    /// One pulse of every square, down to 0.12 and back to 0.2, each 0.15 s after the one
    /// before; then a fresh pulse starts under the same name.
    /// </summary>
    public IEnumerator LoadingAnim()
    {
        for (var i = 0; i < loadingSquares.Count; i++)
        {
            if (RestSquaresIfReduced()) yield break;
            loadingSquareTweens[i] = (PlacementTween)loadingSquares[i].SilkoScale(new Vector3(LOADING_SQUARE_SMALL), GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
            yield return stagger;
        }
        for (var i = 0; i < loadingSquares.Count; i++)
        {
            if (RestSquaresIfReduced()) yield break;
            loadingSquareTweens[i] = (PlacementTween)loadingSquares[i].SilkoScale(new Vector3(LOADING_SQUARE_LARGE), GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
            yield return stagger;
        }
        StartRoutine(LOADING_ANIM, LoadingAnim());
    }

    /// <summary>With reduced motion the squares stop where they rest, at 0.2; true when they did.</summary>
    private bool RestSquaresIfReduced()
    {
        if (!(isReducedMotion?.Invoke() ?? AccessSettings.ReducedMotion(Scene))) return false;
        for (var i = 0; i < loadingSquares.Count; i++)
        {
            loadingSquareTweens[i]?.AbortTween();
            loadingSquareTweens[i] = null;
            loadingSquares[i].LocalScale = new Vector3(LOADING_SQUARE_LARGE);
        }
        return true;
    }

    /// <summary>The renderer's own copy of its material, made once and given to it; its fill colours are copied over.</summary>
    private static Material OwnMaterial(SpriteRenderer renderer, ref Material? copy)
    {
        if (copy is not null && renderer.Material == copy) return copy;
        var shared = renderer.Material;
        copy = new Material((shared?.Name ?? renderer.Name) + " (own)");
        if (shared is not null)
        {
            if (shared.HasColor(Material.TopColor)) copy.SetColor(Material.TopColor, shared.GetColor(Material.TopColor));
            if (shared.HasColor(Material.BottomColor)) copy.SetColor(Material.BottomColor, shared.GetColor(Material.BottomColor));
        }
        renderer.Material = copy;
        return copy;
    }

    /// <summary>The look of the splash: where its pieces sit and how large they are, in world units about the view's centre.</summary>
    public sealed record Layout
    {
        /// <summary>Centre of the game's logo.</summary>
        public Vector2 LogoPosition { get; init; } = new(0f, 1.6f);

        /// <summary>Width of the game's logo; its height follows the picture's proportions.</summary>
        public float LogoWidth { get; init; } = 5.6f;

        /// <summary>Centre of the maker's logo, near the bottom of the view.</summary>
        public Vector2 MakerLogoPosition { get; init; } = new(0f, -7.4f);

        public float MakerLogoWidth { get; init; } = 2.2f;

        /// <summary>Centre of the middle loading square.</summary>
        public Vector2 SquaresPosition { get; init; } = new(0f, -3f);

        /// <summary>Distance between the centres of neighbouring squares.</summary>
        public float SquareSpacing { get; init; } = 0.9f;

        /// <summary>Side of a square's picture before its scale (0.2 at rest).</summary>
        public float SquareSize { get; init; } = 2.6f;

        public Color SquareColor { get; init; } = new(1f, 1f, 1f, 0.85f);

        /// <summary>The logos' fill, top to bottom, before they fade in.</summary>
        public Color LogoTopColor { get; init; } = Color.FromHex("#F3D27A");

        public Color LogoBottomColor { get; init; } = Color.FromHex("#E89F89");
    }

    /// <summary>
    /// Builds the splash: the two logos from their pictures, each with a material of the two
    /// fill colours (transparent until <see cref="ShowLogo"/>), and three rounded squares at rest
    /// at scale 0.2 in a row below the game's logo. Place it at the camera (pass the camera's
    /// object as <paramref name="parent"/>) so that it stays in the middle of the view.
    /// </summary>
    public static SplashScreen Create(Scene scene, Sprite gameLogo, Sprite makerLogo, Layout? layout = null, Sprite? square = null, SceneObject? parent = null)
    {
        layout ??= new Layout();
        var obj = new SceneObject(scene, "Splash", parent);
        var splash = obj.AddComponent<SplashScreen>();
        splash.logo = Logo(obj, "GameLogo", gameLogo, layout.LogoPosition, layout.LogoWidth, layout);
        splash.brevanoLogo = Logo(obj, "MakerLogo", makerLogo, layout.MakerLogoPosition, layout.MakerLogoWidth, layout);
        square ??= BoardArt.Shared.BlockSprite(layout.SquareSize);
        for (var i = 0; i < LOADING_SQUARE_COUNT; i++)
        {
            var squareObj = new SceneObject(scene, "LoadingSquare" + i, obj)
            {
                LocalPosition = new Vector3(layout.SquaresPosition.X + (i - 1) * layout.SquareSpacing, layout.SquaresPosition.Y, 0f),
                LocalScale = new Vector3(LOADING_SQUARE_LARGE),
            };
            var renderer = squareObj.AddComponent<SpriteRenderer>();
            renderer.Sprite = square;
            renderer.Size = new Vector2(layout.SquareSize);
            renderer.Color = layout.SquareColor;
            renderer.SortingLayer = SORTING_LAYER;
            splash.loadingSquares.Add(squareObj);
        }
        return splash;
    }

    private static SpriteRenderer Logo(SceneObject parent, string name, Sprite picture, Vector2 position, float width, Layout layout)
    {
        var obj = new SceneObject(parent.Scene, name, parent) { LocalPosition = new Vector3(position, 0f) };
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.Size = new Vector2(width, width * picture.Height / picture.Width);
        renderer.SortingLayer = SORTING_LAYER;
        var material = new Material(name);
        material.SetColor(Material.TopColor, layout.LogoTopColor.WithAlpha(0f));
        material.SetColor(Material.BottomColor, layout.LogoBottomColor.WithAlpha(0f));
        renderer.Material = material;
        return renderer;
    }
}
