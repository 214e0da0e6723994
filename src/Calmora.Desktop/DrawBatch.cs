using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Calmora.Desktop;

/// <summary>
/// Collects textured, coloured triangles that share one texture and one set of render states,
/// and draws them in as few calls as it can. Vertex positions are already in the projection's
/// space (world units or canvas units); colours are premultiplied.
/// </summary>
internal sealed class DrawBatch
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3;

    private static readonly BlendState noColorWrite = new()
    {
        ColorWriteChannels = ColorWriteChannels.None,
        AlphaBlendFunction = BlendFunction.Add,
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.Zero,
    };

    private readonly GraphicsDevice device;
    private readonly BasicEffect basic;
    private readonly AlphaTestEffect alphaTest;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxIndices];
    private int vertexCount;
    private int indexCount;
    private Texture2D? texture;
    private DepthStencilState stencil = DepthStencilState.None;
    private bool maskWrite;
    private int alphaReference;
    private Matrix projection = Matrix.Identity;

    public DrawBatch(GraphicsDevice device)
    {
        this.device = device;
        basic = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        alphaTest = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
    }

    /// <summary>Quads (two triangles each) drawn since <see cref="ResetCounters"/>.</summary>
    public int Quads { get; private set; }

    /// <summary>Pixels covered by those quads inside the view (overlaps counted each time).</summary>
    public double PixelArea { get; private set; }

    /// <summary>Pixels per unit of the projection's space, in x and y; set with the projection for <see cref="PixelArea"/>.</summary>
    public (float x, float y) PixelsPerUnit { get; set; } = (1f, 1f);

    public int DrawCalls { get; private set; }

    public void ResetCounters()
    {
        Quads = 0;
        DrawCalls = 0;
        PixelArea = 0;
    }

    public Matrix Projection
    {
        get => projection;
        set
        {
            Flush();
            projection = value;
        }
    }

    /// <summary>Draws what follows in colour with <paramref name="texture"/> under a stencil state.</summary>
    public void UseColor(Texture2D texture, DepthStencilState stencil)
    {
        if (!maskWrite && this.texture == texture && this.stencil == stencil) return;
        Flush();
        maskWrite = false;
        this.texture = texture;
        this.stencil = stencil;
    }

    /// <summary>
    /// Writes what follows only into the stencil buffer, where the texture's alpha is above
    /// <paramref name="alphaReference"/> (0 to 255). On a multisampled target each fragment
    /// covers samples in proportion to its alpha (alpha to coverage), which smooths the edge.
    /// </summary>
    public void UseMaskWrite(Texture2D texture, DepthStencilState stencil, int alphaReference)
    {
        if (maskWrite && this.texture == texture && this.stencil == stencil && this.alphaReference == alphaReference) return;
        Flush();
        maskWrite = true;
        this.texture = texture;
        this.stencil = stencil;
        this.alphaReference = alphaReference;
    }

    /// <summary>Adds a quad: corners in order around it (for example lower-left, upper-left, upper-right, lower-right).</summary>
    public void AddQuad(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (vertexCount + 4 > MaxVertices || indexCount + 6 > MaxIndices) Flush();
        var v = vertexCount;
        vertices[v] = a;
        vertices[v + 1] = b;
        vertices[v + 2] = c;
        vertices[v + 3] = d;
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 1);
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = (short)v;
        indices[indexCount++] = (short)(v + 2);
        indices[indexCount++] = (short)(v + 3);
        vertexCount += 4;
        Quads++;
        PixelArea += VisibleArea(a.Position, b.Position, c.Position, d.Position) * PixelsPerUnit.x * PixelsPerUnit.y;
    }

    /// <summary>
    /// The area of the quad a, b, c, d that lies inside the projection's view, in projection
    /// units: what the device fills, since it clips what falls outside the target.
    /// </summary>
    private float VisibleArea(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // An orthographic projection maps [left, right] to [-1, 1]: x' = M11 x + M41.
        var (left, right) = Bounds(projection.M11, projection.M41);
        var (bottom, top) = Bounds(projection.M22, projection.M42);
        Span<Vector2> polygon = stackalloc Vector2[8];
        Span<Vector2> clipped = stackalloc Vector2[8];
        polygon[0] = new(a.X, a.Y);
        polygon[1] = new(b.X, b.Y);
        polygon[2] = new(c.X, c.Y);
        polygon[3] = new(d.X, d.Y);
        var count = 4;
        count = Clip(polygon[..count], clipped, 0, left, keepAbove: true);
        count = Clip(clipped[..count], polygon, 0, right, keepAbove: false);
        count = Clip(polygon[..count], clipped, 1, bottom, keepAbove: true);
        count = Clip(clipped[..count], polygon, 1, top, keepAbove: false);
        var twice = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % count];
            twice += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(twice) / 2f;

        static (float low, float high) Bounds(float scale, float offset)
        {
            if (scale == 0f) return (0f, 0f);
            var low = (-1f - offset) / scale;
            var high = (1f - offset) / scale;
            return low <= high ? (low, high) : (high, low);
        }
    }

    /// <summary>One step of polygon clipping: keeps the part of a convex polygon on one side of x = edge (axis 0) or y = edge (axis 1).</summary>
    private static int Clip(ReadOnlySpan<Vector2> input, Span<Vector2> output, int axis, float edge, bool keepAbove)
    {
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % input.Length];
            var pv = axis == 0 ? p.X : p.Y;
            var qv = axis == 0 ? q.X : q.Y;
            var pIn = keepAbove ? pv >= edge : pv <= edge;
            var qIn = keepAbove ? qv >= edge : qv <= edge;
            if (pIn) output[count++] = p;
            if (pIn != qIn) output[count++] = Vector2.Lerp(p, q, (edge - pv) / (qv - pv));
        }
        return count;
    }

    public void Flush()
    {
        if (indexCount == 0 || texture is null)
        {
            vertexCount = 0;
            indexCount = 0;
            return;
        }
        device.DepthStencilState = stencil;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        Effect effect;
        if (maskWrite)
        {
            device.BlendState = noColorWrite;
            alphaTest.Texture = texture;
            alphaTest.ReferenceAlpha = alphaReference;
            alphaTest.World = Matrix.Identity;
            alphaTest.View = Matrix.Identity;
            alphaTest.Projection = projection;
            effect = alphaTest;
        }
        else
        {
            device.BlendState = BlendState.AlphaBlend;
            basic.Texture = texture;
            basic.World = Matrix.Identity;
            basic.View = Matrix.Identity;
            basic.Projection = projection;
            effect = basic;
        }
        if (maskWrite) SdlNative.SetAlphaToCoverage(true);
        try
        {
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
            }
        }
        finally
        {
            if (maskWrite) SdlNative.SetAlphaToCoverage(false);
        }
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }
}
