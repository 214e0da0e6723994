using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Calmora.Desktop;

/// <summary>
/// Records a frame's drawing: textured, coloured quads in runs that share one texture and one
/// set of render states, with the viewport and the clears between them, then draws it in as
/// few calls as it can (<see cref="Submit"/>). Vertex positions are already in the
/// projection's space (world units or canvas units); colours are premultiplied. Quads wholly
/// outside the projection's view are left out: they would fill nothing. A recorded frame can
/// be compared with the last one shown (<see cref="SameAsShown"/>), so that a frame whose every
/// quad, state and clear is as before is not drawn again.
/// </summary>
internal sealed class DrawBatch
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices / 4 * 6;

    private static readonly BlendState noColorWrite = new()
    {
        ColorWriteChannels = ColorWriteChannels.None,
        AlphaBlendFunction = BlendFunction.Add,
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.Zero,
    };

    // Every run's quads use the same pattern of indices from its first vertex.
    private static readonly short[] quadIndices = QuadIndices();

    private enum Step
    {
        Viewport,
        Clear,
        Draw,
    }

    /// <summary>One step of a recorded frame: a viewport, a clear, or a run of quads with its states (vertices first to first + count).</summary>
    private readonly record struct Command(
        Step Kind,
        int X,
        int Y,
        int Width,
        int Height,
        ClearOptions ClearOptions,
        Color ClearColor,
        int ClearStencil,
        Texture2D? Texture,
        DepthStencilState? Stencil,
        bool MaskWrite,
        int AlphaReference,
        Matrix Projection,
        int First,
        int Count);

    /// <summary>A frame's steps and vertices; two are kept, the one being recorded and the last one shown.</summary>
    private sealed class Frame
    {
        public readonly List<Command> Steps = [];
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[MaxVertices];
        public int VertexCount;

        public void Clear()
        {
            Steps.Clear();
            VertexCount = 0;
        }
    }

    private readonly GraphicsDevice device;
    private readonly BasicEffect basic;
    private readonly AlphaTestEffect alphaTest;
    private Frame recording = new();
    private Frame shown = new();
    private bool hasShown;
    private int runStart;
    private Texture2D? texture;
    private DepthStencilState stencil = DepthStencilState.None;
    private bool maskWrite;
    private int alphaReference;
    private Matrix projection = Matrix.Identity;
    private (float left, float right, float bottom, float top) view = (-1f, 1f, -1f, 1f);

    public DrawBatch(GraphicsDevice device)
    {
        this.device = device;
        basic = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        alphaTest = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
    }

    private static short[] QuadIndices()
    {
        var indices = new short[MaxIndices];
        for (int q = 0, i = 0; i < MaxIndices; q++, i += 6)
        {
            var v = (short)(q * 4);
            indices[i] = v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (short)(v + 2);
            indices[i + 5] = (short)(v + 3);
        }
        return indices;
    }

    /// <summary>Starts recording a frame; what was recorded and not submitted is dropped.</summary>
    public void BeginFrame()
    {
        recording.Clear();
        runStart = 0;
        ResetCounters();
    }

    /// <summary>Records the viewport that what follows is drawn into.</summary>
    public void SetViewport(int width, int height)
    {
        Flush();
        recording.Steps.Add(new Command(Step.Viewport, 0, 0, width, height, default, default, 0, null, null, false, 0, default, 0, 0));
    }

    /// <summary>Records a clear of the target's colour, depth and stencil as chosen.</summary>
    public void Clear(ClearOptions options, Color color, int stencilValue)
    {
        Flush();
        recording.Steps.Add(new Command(Step.Clear, 0, 0, 0, 0, options, color, stencilValue, null, null, false, 0, default, 0, 0));
    }

    /// <summary>
    /// Whether the frame recorded since <see cref="BeginFrame"/> is exactly the last one shown:
    /// the same steps, states, textures and vertices, so that drawing it again changes no pixel.
    /// </summary>
    public bool SameAsShown()
    {
        Flush();
        if (!hasShown || recording.Steps.Count != shown.Steps.Count || recording.VertexCount != shown.VertexCount) return false;
        for (var i = 0; i < recording.Steps.Count; i++)
        {
            if (!recording.Steps[i].Equals(shown.Steps[i])) return false;
        }
        var now = MemoryMarshal.AsBytes(recording.Vertices.AsSpan(0, recording.VertexCount));
        var before = MemoryMarshal.AsBytes(shown.Vertices.AsSpan(0, shown.VertexCount));
        return now.SequenceEqual(before);
    }

    /// <summary>
    /// Draws the recorded frame with the device. <paramref name="toBeShown"/>: it is the
    /// window's frame, which later frames are compared with (a capture's frame is not).
    /// </summary>
    public void Submit(bool toBeShown)
    {
        Flush();
        var frame = recording;
        foreach (var step in frame.Steps)
        {
            switch (step.Kind)
            {
                case Step.Viewport:
                    device.Viewport = new Viewport(step.X, step.Y, step.Width, step.Height);
                    break;
                case Step.Clear:
                    device.Clear(step.ClearOptions, step.ClearColor, 1f, step.ClearStencil);
                    break;
                case Step.Draw:
                    DrawRun(frame, step);
                    break;
            }
        }
        if (!toBeShown) return;
        (recording, shown) = (shown, recording);
        hasShown = true;
    }

    /// <summary>Forgets the frame shown: the next is drawn whatever it holds (the window's picture was lost).</summary>
    public void ForgetShown() => hasShown = false;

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
            var (left, right) = Bounds(value.M11, value.M41);
            var (bottom, top) = Bounds(value.M22, value.M42);
            view = (left, right, bottom, top);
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

    /// <summary>Adds a quad: corners in order around it (for example lower-left, upper-left, upper-right, lower-right). One wholly outside the view is left out.</summary>
    public void AddQuad(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (Outside(a.Position, b.Position, c.Position, d.Position)) return;
        if (recording.VertexCount - runStart + 4 > MaxVertices) Flush();
        var frame = recording;
        if (frame.VertexCount + 4 > frame.Vertices.Length) Array.Resize(ref frame.Vertices, frame.Vertices.Length * 2);
        var v = frame.VertexCount;
        frame.Vertices[v] = a;
        frame.Vertices[v + 1] = b;
        frame.Vertices[v + 2] = c;
        frame.Vertices[v + 3] = d;
        frame.VertexCount += 4;
        Quads++;
        PixelArea += VisibleArea(a.Position, b.Position, c.Position, d.Position) * PixelsPerUnit.x * PixelsPerUnit.y;
    }

    /// <summary>Whether all four corners lie beyond one edge of the view.</summary>
    private bool Outside(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var (left, right, bottom, top) = view;
        return (a.X < left && b.X < left && c.X < left && d.X < left)
            || (a.X > right && b.X > right && c.X > right && d.X > right)
            || (a.Y < bottom && b.Y < bottom && c.Y < bottom && d.Y < bottom)
            || (a.Y > top && b.Y > top && c.Y > top && d.Y > top);
    }

    private static (float low, float high) Bounds(float scale, float offset)
    {
        if (scale == 0f) return (0f, 0f);
        var low = (-1f - offset) / scale;
        var high = (1f - offset) / scale;
        return low <= high ? (low, high) : (high, low);
    }

    /// <summary>
    /// The area of the quad a, b, c, d that lies inside the projection's view, in projection
    /// units: what the device fills, since it clips what falls outside the target.
    /// </summary>
    private float VisibleArea(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // An orthographic projection maps [left, right] to [-1, 1]: x' = M11 x + M41.
        var (left, right, bottom, top) = view;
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

    /// <summary>Closes the run of quads being recorded, with the states it is drawn with.</summary>
    public void Flush()
    {
        var count = recording.VertexCount - runStart;
        if (count > 0 && texture is not null)
        {
            recording.Steps.Add(new Command(Step.Draw, 0, 0, 0, 0, default, default, 0, texture, stencil, maskWrite, alphaReference, projection, runStart, count));
        }
        runStart = recording.VertexCount;
    }

    private void DrawRun(Frame frame, in Command run)
    {
        device.DepthStencilState = run.Stencil;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        Effect effect;
        if (run.MaskWrite)
        {
            device.BlendState = noColorWrite;
            alphaTest.Texture = run.Texture;
            alphaTest.ReferenceAlpha = run.AlphaReference;
            alphaTest.World = Matrix.Identity;
            alphaTest.View = Matrix.Identity;
            alphaTest.Projection = run.Projection;
            effect = alphaTest;
        }
        else
        {
            device.BlendState = BlendState.AlphaBlend;
            basic.Texture = run.Texture;
            basic.World = Matrix.Identity;
            basic.View = Matrix.Identity;
            basic.Projection = run.Projection;
            effect = basic;
        }
        if (run.MaskWrite) SdlNative.SetAlphaToCoverage(true);
        try
        {
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, frame.Vertices, run.First, run.Count, quadIndices, 0, run.Count / 2);
            }
        }
        finally
        {
            if (run.MaskWrite) SdlNative.SetAlphaToCoverage(false);
        }
        DrawCalls++;
    }
}
