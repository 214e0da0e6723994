using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Calmora.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using Vertex = Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture;

namespace Calmora.Desktop;

/// <summary>
/// Draws a scene: the world's sprites and lines in drawing order through a camera, with sprite
/// masks in the stencil buffer, then the UI canvas over it in hierarchy order.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly DrawBatch batch;
    private readonly ITextImages? texts;
    private readonly List<(Component drawable, int index)> drawables = [];
    private readonly Dictionary<SceneObject, List<SpriteMask>> masksByScope = [];
    private readonly List<SpriteMask> scopeMasks = [];
    private readonly List<SpriteMask> stencilMasks = [];
    private readonly Dictionary<(CompareFunction, int), DepthStencilState> testStates = [];
    private readonly Dictionary<int, DepthStencilState> writeStates = [];
    private int stencilReference;
    private bool stencilValid;

    /// <param name="textures">The sprites' textures, when they were made (and worked ahead) before the renderer; a cache of its own otherwise.</param>
    public SceneRenderer(GraphicsDevice device, ITextImages? texts, TextureCache? textures = null)
    {
        this.device = device;
        this.texts = texts;
        this.textures = textures ?? new TextureCache(() => device);
        batch = new DrawBatch(device);
    }

    /// <summary>Quads drawn in the last <see cref="Draw"/>.</summary>
    public int LastQuads { get; private set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>Whether the target drawn into has samples, so that mask edges are smoothed by alpha to coverage; set by the caller before drawing.</summary>
    public bool Multisampled { get; set; } = true;

    /// <summary>Pixels covered by the quads of the last <see cref="Draw"/> inside the view, overlaps counted each time.</summary>
    public double LastPixelArea { get; private set; }

    /// <summary>
    /// Works out ahead what the first drawing of a scene needs on the processor: the mip chains
    /// of its sprites and the pictures of its texts for a target of <paramref name="heightPixels"/>
    /// pixels high, into the caches the renderer draws from. It reads the scene and touches no
    /// device, so it may run on another thread while nothing else uses the scene, before the
    /// device and the renderer are made.
    /// </summary>
    public static void Prepare(Scene scene, int heightPixels, ITextImages? texts, TextureCache textures)
    {
        var pixelsPerUnit = scene.Canvas is { } canvas ? heightPixels / canvas.ReferenceHeight : 0f;
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            if (component is Text { Content.Length: > 0 } text && texts is not null && pixelsPerUnit > 0f && text.SceneObject.GetComponent<UiRect>() is { } rect)
            {
                texts.Prepare(text.Content, text.FontSize * pixelsPerUnit, text.LineSpacing, WrapWidth(rect, text, pixelsPerUnit), text.Alignment);
            }
            else if (SpriteOf(component) is { } sprite && !FullyTransparent(component))
            {
                textures.Prepare(sprite);
            }
        }
    }

    /// <summary>
    /// Whether drawing leaves the component out for now (fully transparent: a tint faded out);
    /// its chain would wait for an upload that may never come.
    /// </summary>
    private static bool FullyTransparent(Component component)
    {
        var (top, bottom) = component switch
        {
            SpriteRenderer renderer => Tints(renderer.Color, renderer.Material),
            Image image => Tints(image.Color, image.Material),
            _ => (XnaColor.White, XnaColor.White),
        };
        return top.A == 0 && bottom.A == 0;
    }

    private static Sprite? SpriteOf(Component component) => component switch
    {
        SpriteRenderer renderer => renderer.Sprite,
        SpriteMask mask => mask.Sprite,
        Image image => image.Sprite,
        _ => null,
    };

    /// <summary>
    /// Readies one more combination of textures and render states that scene drawing uses
    /// (colour with and without a stencil test, mask writes), plain colour first: draws a quad of
    /// a fraction of a pixel with it and clears the target. A device compiles its shaders for a
    /// combination on first use (about 1.5 ms each with a software renderer); readied while the
    /// scene is being built, or one a frame after the first, no frame waits for them. Returns
    /// false once every combination is ready (and then draws nothing).
    /// </summary>
    public bool WarmUpNext(int width, int height)
    {
        if (warmedUp >= WarmUpSteps) return false;
        warmUpTexture ??= TextureCache.Upload(device, 4, 4, new byte[4 * 4 * 4]);
        // Steps 0 and 1 draw plain colour with the two kinds of texture (the white square and a
        // mipmapped picture); then come the stencil tests and the mask writes.
        var texture = warmedUp % 2 == 0 ? textures.White : warmUpTexture;
        var kind = warmedUp / 2;
        batch.BeginFrame();
        batch.SetViewport(width, height);
        batch.Projection = XnaMatrix.CreateOrthographicOffCenter(0f, width, 0f, height, -1000f, 1000f);
        if (kind == 3) batch.UseMaskWrite(texture, WriteState(1), 127);
        else batch.UseColor(texture, kind switch { 0 => DepthStencilState.None, 1 => TestState(CompareFunction.Equal, 1), _ => TestState(CompareFunction.NotEqual, 1) });
        var clear = new XnaColor(0, 0, 0, 0);
        AddRect(Matrix4x4.Identity, Vector2.Zero, new Vector2(0.1f, 0.1f), Vector2.Zero, Vector2.One, clear, clear);
        batch.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Black, 0);
        batch.Submit(toBeShown: false);
        batch.ResetCounters();
        warmedUp++;
        if (warmedUp == WarmUpSteps)
        {
            warmUpTexture.Dispose();
            warmUpTexture = null;
        }
        return true;
    }

    /// <summary>Readies every combination at once (<see cref="WarmUpNext"/>).</summary>
    public void WarmUp(int width, int height)
    {
        while (WarmUpNext(width, height))
        {
        }
    }

    // Two kinds of texture, each with plain colour, two stencil tests and a mask write.
    private const int WarmUpSteps = 8;
    private int warmedUp;
    private Texture2D? warmUpTexture;

    /// <summary>Draws the scene into the bound target of <paramref name="width"/> x <paramref name="height"/> pixels (a capture's target: it is not the window's picture).</summary>
    public void Draw(Scene scene, Camera? camera, int width, int height, bool includeUi)
    {
        Record(scene, camera, width, height, includeUi);
        batch.Submit(toBeShown: false);
        LastDrawCalls = batch.DrawCalls;
    }

    /// <summary>
    /// Draws the window's frame of the scene, unless it would be exactly the picture the window
    /// shows already (every quad, state and clear as in the last frame drawn for it, quads
    /// outside the view left out of both) and that picture was not lost
    /// (<paramref name="pictureLost"/>). Returns whether it drew.
    /// </summary>
    public bool DrawIfNew(Scene scene, Camera? camera, int width, int height, bool pictureLost)
    {
        Record(scene, camera, width, height, includeUi: true);
        if (!pictureLost && batch.SameAsShown()) return false;
        batch.Submit(toBeShown: true);
        LastDrawCalls = batch.DrawCalls;
        return true;
    }

    /// <summary>Records the scene's drawing into the batch, to be compared or drawn.</summary>
    private void Record(Scene scene, Camera? camera, int width, int height, bool includeUi)
    {
        batch.BeginFrame();
        batch.SetViewport(width, height);
        var background = camera?.BackgroundColor ?? Color.Black;
        batch.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, ToXna(background.WithAlpha(1f)), 0);
        stencilReference = 0;
        stencilValid = false;
        stencilMasks.Clear();
        if (camera is not null && camera.IsActiveAndEnabled) DrawWorld(scene, camera, width, height);
        if (includeUi && scene.Canvas is { IsActiveAndEnabled: true } canvas) DrawCanvas(canvas, width, height);
        batch.Flush();
        LastQuads = batch.Quads;
        LastPixelArea = batch.PixelArea;
    }

    // ---- world --------------------------------------------------------------------------------

    private void DrawWorld(Scene scene, Camera camera, int width, int height)
    {
        var previousAspect = camera.TargetAspect;
        camera.TargetAspect = (float)width / height;
        try
        {
            var center = camera.Center;
            var half = camera.ViewSize / 2f;
            batch.Projection = XnaMatrix.CreateOrthographicOffCenter(center.X - half.X, center.X + half.X, center.Y - half.Y, center.Y + half.Y, -1000f, 1000f);
            batch.PixelsPerUnit = (width / (2f * half.X), height / (2f * half.Y));
        }
        finally
        {
            camera.TargetAspect = previousAspect;
        }
        CollectWorld(scene);
        foreach (var (drawable, _) in drawables)
        {
            switch (drawable)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case LineRenderer line:
                    batch.UseColor(textures.White, DepthStencilState.None);
                    DrawLine(line);
                    break;
            }
        }
        batch.Flush();
    }

    private void CollectWorld(Scene scene)
    {
        drawables.Clear();
        foreach (var list in masksByScope.Values) list.Clear();
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { IsActiveAndEnabled: true, Sprite: not null } sprite:
                    drawables.Add((sprite, i));
                    break;
                case LineRenderer { IsActiveAndEnabled: true } line when line.Positions.Count >= 2:
                    drawables.Add((line, i));
                    break;
                case SpriteMask { IsActiveAndEnabled: true, Sprite: not null } mask:
                    var scope = mask.EffectiveScope;
                    if (!masksByScope.TryGetValue(scope, out var masks)) masksByScope[scope] = masks = [];
                    masks.Add(mask);
                    break;
            }
        }
        // Scopes that no longer hold masks are dropped so that destroyed objects are not kept.
        if (masksByScope.Count > 64)
        {
            foreach (var key in masksByScope.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) masksByScope.Remove(key);
        }
        drawables.Sort(static (a, b) =>
        {
            var (la, oa) = SortKey(a.drawable);
            var (lb, ob) = SortKey(b.drawable);
            if (la != lb) return la.CompareTo(lb);
            if (oa != ob) return oa.CompareTo(ob);
            return a.index.CompareTo(b.index);
        });
    }

    private static (int layer, int order) SortKey(Component c) => c switch
    {
        SpriteRenderer s => (s.SortingLayer, s.SortingOrder),
        LineRenderer l => (l.SortingLayer, l.SortingOrder),
        _ => (0, 0),
    };

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var (top, bottom) = Tints(renderer.Color, renderer.Material);
        // Fully transparent leaves the target as it is: nothing to fill (a faded-out tint, an outline not shown).
        if (top.A == 0 && bottom.A == 0) return;
        var texture = textures.Get(sprite);
        var stencil = DepthStencilState.None;
        if (renderer.MaskInteraction != SpriteMaskInteraction.None)
        {
            GatherMasks(renderer.SceneObject);
            if (scopeMasks.Count == 0)
            {
                // Without a mask there is no inside to show, and the whole outside.
                if (renderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask) return;
            }
            else
            {
                PrepareStencil();
                stencil = TestState(renderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask ? CompareFunction.Equal : CompareFunction.NotEqual, stencilReference);
            }
        }
        batch.UseColor(texture, stencil);
        var m = renderer.SceneObject.WorldMatrix;
        if (renderer.FlipX) m = Matrix4x4.CreateScale(-1f, 1f, 1f) * m;
        if (renderer.FlipY) m = Matrix4x4.CreateScale(1f, -1f, 1f) * m;
        if (renderer.DrawMode == SpriteDrawMode.Sliced)
        {
            var size = renderer.Size;
            var border = sprite.Border / sprite.PixelsPerUnit;
            AddSliced(m, -size / 2f, size, sprite, border, top, bottom);
        }
        else
        {
            var size = sprite.Size;
            AddRect(m, -size / 2f, size, Vector2.Zero, Vector2.One, top, bottom);
        }
    }

    /// <summary>The masks that act on an object: those whose scope is the object or one of its ancestors.</summary>
    private void GatherMasks(SceneObject obj)
    {
        scopeMasks.Clear();
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (masksByScope.TryGetValue(o, out var masks)) scopeMasks.AddRange(masks);
        }
    }

    /// <summary>
    /// Makes the stencil hold, under the current reference value, the union of the scope's masks
    /// minus its cut-out masks. Sprites with the same masks as the previous one reuse it.
    /// </summary>
    private void PrepareStencil()
    {
        if (stencilValid && SameMasks(scopeMasks, stencilMasks)) return;
        batch.Flush();
        stencilReference++;
        if (stencilReference > 255)
        {
            batch.Clear(ClearOptions.Stencil, XnaColor.Transparent, 0);
            stencilReference = 1;
        }
        stencilMasks.Clear();
        stencilMasks.AddRange(scopeMasks);
        stencilValid = true;
        // Shapes first, then the cut-outs that clear the stencil inside them.
        foreach (var cutout in maskPasses)
        {
            var state = WriteState(cutout ? 0 : stencilReference);
            foreach (var mask in scopeMasks)
            {
                if (mask.IsCutout != cutout) continue;
                var sprite = mask.Sprite!;
                // With alpha to coverage the edge falls where coverage is half, so fragments a little
                // below the cutoff still add their few samples.
                var cutoff = SdlNative.HasAlphaToCoverage && Multisampled ? mask.AlphaCutoff * 0.5f : mask.AlphaCutoff;
                var reference = Math.Clamp((int)MathF.Round(cutoff * 255f), 0, 254);
                batch.UseMaskWrite(textures.Get(sprite), state, reference);
                var size = mask.Size ?? sprite.Size;
                AddRect(mask.SceneObject.WorldMatrix, -size / 2f, size, Vector2.Zero, Vector2.One, XnaColor.White, XnaColor.White);
            }
        }
        batch.Flush();
    }

    private static readonly bool[] maskPasses = [false, true];

    private static bool SameMasks(List<SpriteMask> a, List<SpriteMask> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i]) return false;
        }
        return true;
    }

    private DepthStencilState TestState(CompareFunction function, int reference)
    {
        if (testStates.TryGetValue((function, reference), out var state)) return state;
        state = new DepthStencilState
        {
            DepthBufferEnable = false,
            DepthBufferWriteEnable = false,
            StencilEnable = true,
            StencilFunction = function,
            ReferenceStencil = reference,
            StencilMask = 0xFF,
            StencilWriteMask = 0,
            StencilPass = StencilOperation.Keep,
            StencilFail = StencilOperation.Keep,
            StencilDepthBufferFail = StencilOperation.Keep,
        };
        testStates[(function, reference)] = state;
        return state;
    }

    private DepthStencilState WriteState(int reference)
    {
        if (writeStates.TryGetValue(reference, out var state)) return state;
        state = new DepthStencilState
        {
            DepthBufferEnable = false,
            DepthBufferWriteEnable = false,
            StencilEnable = true,
            StencilFunction = CompareFunction.Always,
            ReferenceStencil = reference,
            StencilMask = 0xFF,
            StencilWriteMask = 0xFF,
            StencilPass = StencilOperation.Replace,
            StencilFail = StencilOperation.Keep,
            StencilDepthBufferFail = StencilOperation.Replace,
        };
        writeStates[reference] = state;
        return state;
    }

    private void DrawLine(LineRenderer line)
    {
        var points = line.Positions;
        var n = points.Count;
        var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.SceneObject.WorldMatrix;
        Span<Vector2> p = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var w = Vector3.Transform(points[i], toWorld);
            p[i] = new Vector2(w.X, w.Y);
        }
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector2.Distance(p[i - 1], p[i]);
        if (total <= 0f) return;
        var half = line.Width / 2f;
        var along = 0f;
        var (prevLeft, prevRight) = Offsets(p, 0, half);
        var prevColor = Premultiplied(line.ColorGradient.Evaluate(0f));
        for (var i = 1; i < n; i++)
        {
            along += Vector2.Distance(p[i - 1], p[i]);
            var (left, right) = Offsets(p, i, half);
            var color = Premultiplied(line.ColorGradient.Evaluate(along / total));
            batch.AddQuad(
                V(prevLeft, prevColor, 0f, 0f),
                V(left, color, 0f, 1f),
                V(right, color, 1f, 1f),
                V(prevRight, prevColor, 1f, 0f));
            (prevLeft, prevRight, prevColor) = (left, right, color);
        }
    }

    /// <summary>The two edge points of the line at point i, mitred between its segments.</summary>
    private static (Vector2 left, Vector2 right) Offsets(ReadOnlySpan<Vector2> p, int i, float half)
    {
        var n = p.Length;
        var incoming = i > 0 ? Direction(p[i - 1], p[i]) : Vector2.Zero;
        var outgoing = i < n - 1 ? Direction(p[i], p[i + 1]) : Vector2.Zero;
        var tangent = incoming + outgoing;
        tangent = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(tangent) : (outgoing != Vector2.Zero ? outgoing : incoming);
        var normal = new Vector2(-tangent.Y, tangent.X);
        var reference = outgoing != Vector2.Zero ? outgoing : incoming;
        var cos = Vector2.Dot(normal, new Vector2(-reference.Y, reference.X));
        // A sharp turn would make the mitre very long; keep it within four widths.
        var length = half / MathF.Max(MathF.Abs(cos), 0.25f);
        return (p[i] + normal * length, p[i] - normal * length);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    // ---- UI canvas ----------------------------------------------------------------------------

    private void DrawCanvas(Canvas canvas, int width, int heightPixels)
    {
        var size = canvas.Size;
        batch.Projection = XnaMatrix.CreateOrthographicOffCenter(0f, size.X, 0f, size.Y, -1000f, 1000f);
        batch.PixelsPerUnit = (width / size.X, heightPixels / size.Y);
        var pixelsPerUnit = heightPixels / canvas.ReferenceHeight;
        DrawUiNode(canvas.SceneObject, pixelsPerUnit);
        batch.Flush();
    }

    private void DrawUiNode(SceneObject node, float pixelsPerUnit)
    {
        if (!node.ActiveInHierarchy) return;
        var rect = node.GetComponent<UiRect>();
        if (rect is not null)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsActiveAndEnabled) continue;
                switch (component)
                {
                    case Image image:
                        DrawImage(rect, image);
                        break;
                    case Text text when text.Content.Length > 0:
                        DrawText(rect, text, pixelsPerUnit);
                        break;
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawUiNode(children[i], pixelsPerUnit);
    }

    private void DrawImage(UiRect rect, Image image)
    {
        var (top, bottom) = Tints(image.Color, image.Material);
        if (top.A == 0 && bottom.A == 0) return;
        var (min, size) = rect.LocalRect;
        var m = rect.CanvasMatrix;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            batch.UseColor(textures.White, DepthStencilState.None);
            AddRect(m, min, size, Vector2.Zero, Vector2.One, top, bottom);
            return;
        }
        batch.UseColor(textures.Get(sprite), DepthStencilState.None);
        if (image.PreserveAspect)
        {
            var aspect = (float)sprite.Width / sprite.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            AddRect(m, min + (size - fitted) / 2f, fitted, Vector2.Zero, Vector2.One, top, bottom);
        }
        else if (sprite.Border > 0)
        {
            // A sprite of 100 pixels per unit keeps one canvas unit per border pixel.
            AddSliced(m, min, size, sprite, sprite.Border * 100f / sprite.PixelsPerUnit, top, bottom);
        }
        else
        {
            AddRect(m, min, size, Vector2.Zero, Vector2.One, top, bottom);
        }
    }

    /// <summary>The widest a text's lines may run, in pixels: its rectangle's width when it wraps.</summary>
    private static float? WrapWidth(UiRect rect, Text text, float pixelsPerUnit) =>
        text.WrapLines ? rect.LocalRect.size.X * pixelsPerUnit : null;

    private void DrawText(UiRect rect, Text text, float pixelsPerUnit)
    {
        if (texts is null || text.Color.a <= 0f) return;
        var (min, size) = rect.LocalRect;
        var picture = texts.Get(text.Content, text.FontSize * pixelsPerUnit, text.LineSpacing, WrapWidth(rect, text, pixelsPerUnit), text.Alignment);
        if (picture is null) return;
        var image = picture.Value;
        var blockW = image.BlockWidth / pixelsPerUnit;
        var blockH = image.BlockHeight / pixelsPerUnit;
        var (column, row) = Placement(text.Alignment);
        // The block's top-left corner in the rectangle's frame (y up), then the picture's.
        var left = min.X + column * (size.X - blockW) / 2f;
        var topY = min.Y + size.Y - row * (size.Y - blockH) / 2f;
        var x = left - image.OriginX / pixelsPerUnit;
        var y = topY + image.OriginY / pixelsPerUnit - image.Height / pixelsPerUnit;
        var m = rect.CanvasMatrix;
        // Upright, unscaled texts land on whole pixels so that their glyphs stay sharp.
        if (m.M11 == 1f && m.M22 == 1f && m.M12 == 0f && m.M21 == 0f)
        {
            var px = (x + m.M41) * pixelsPerUnit;
            var py = (y + m.M42) * pixelsPerUnit;
            x += (MathF.Round(px) - px) / pixelsPerUnit;
            y += (MathF.Round(py) - py) / pixelsPerUnit;
        }
        batch.UseColor(image.Texture, DepthStencilState.None);
        var c = Premultiplied(text.Color);
        var uvMax = new Vector2(image.Width / (float)image.Texture.Width, image.Height / (float)image.Texture.Height);
        AddRect(m, new Vector2(x, y), new Vector2(image.Width / pixelsPerUnit, image.Height / pixelsPerUnit), Vector2.Zero, uvMax, c, c);
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 upper, 1 middle, 2 lower) of an alignment.</summary>
    private static (int column, int row) Placement(TextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);

    // ---- quads --------------------------------------------------------------------------------

    /// <summary>Top and bottom tint: the colour, or the material's vertical fill when it has both colours.</summary>
    private static (XnaColor top, XnaColor bottom) Tints(Color color, Material? material)
    {
        if (material is not null && material.HasColor(Material.TopColor) && material.HasColor(Material.BottomColor))
        {
            return (Premultiplied(material.GetColor(Material.TopColor)), Premultiplied(material.GetColor(Material.BottomColor)));
        }
        var c = Premultiplied(color);
        return (c, c);
    }

    /// <summary>
    /// Adds a rectangle of the local frame (lower-left corner and size) mapped by <paramref name="m"/>,
    /// with texture coordinates from uvMin (top-left of the picture) to uvMax.
    /// </summary>
    private void AddRect(in Matrix4x4 m, Vector2 min, Vector2 size, Vector2 uvMin, Vector2 uvMax, XnaColor top, XnaColor bottom)
    {
        var max = min + size;
        batch.AddQuad(
            V(Transform(m, min.X, min.Y), bottom, uvMin.X, uvMax.Y),
            V(Transform(m, min.X, max.Y), top, uvMin.X, uvMin.Y),
            V(Transform(m, max.X, max.Y), top, uvMax.X, uvMin.Y),
            V(Transform(m, max.X, min.Y), bottom, uvMax.X, uvMax.Y));
    }

    /// <summary>Adds a nine-slice: the corners keep <paramref name="border"/> units, edges and centre stretch.</summary>
    private void AddSliced(in Matrix4x4 m, Vector2 min, Vector2 size, Sprite sprite, float border, XnaColor top, XnaColor bottom)
    {
        if (sprite.Border <= 0 || border <= 0f)
        {
            AddRect(m, min, size, Vector2.Zero, Vector2.One, top, bottom);
            return;
        }
        // A rectangle smaller than its two borders shrinks them evenly.
        var bx = MathF.Min(border, MathF.Abs(size.X) / 2f);
        var by = MathF.Min(border, MathF.Abs(size.Y) / 2f);
        var ux = MathF.Min((float)sprite.Border / sprite.Width, 0.5f);
        var uy = MathF.Min((float)sprite.Border / sprite.Height, 0.5f);
        Span<float> xs = [min.X, min.X + bx, min.X + size.X - bx, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + by, min.Y + size.Y - by, min.Y + size.Y];
        Span<float> us = [0f, ux, 1f - ux, 1f];
        Span<float> vs = [1f, 1f - uy, uy, 0f];
        for (var j = 0; j < 3; j++)
        {
            var t0 = size.Y != 0f ? (ys[j] - min.Y) / size.Y : 0f;
            var t1 = size.Y != 0f ? (ys[j + 1] - min.Y) / size.Y : 1f;
            var c0 = XnaColor.Lerp(bottom, top, t0);
            var c1 = XnaColor.Lerp(bottom, top, t1);
            for (var i = 0; i < 3; i++)
            {
                batch.AddQuad(
                    V(Transform(m, xs[i], ys[j]), c0, us[i], vs[j]),
                    V(Transform(m, xs[i], ys[j + 1]), c1, us[i], vs[j + 1]),
                    V(Transform(m, xs[i + 1], ys[j + 1]), c1, us[i + 1], vs[j + 1]),
                    V(Transform(m, xs[i + 1], ys[j]), c0, us[i + 1], vs[j]));
            }
        }
    }

    private static Vector2 Transform(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private static Vertex V(Vector2 p, XnaColor color, float u, float v) =>
        new(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0f), color, new Microsoft.Xna.Framework.Vector2(u, v));

    public static XnaColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private static XnaColor ToXna(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));

    public void Dispose()
    {
        warmUpTexture?.Dispose();
        textures.Dispose();
    }
}
