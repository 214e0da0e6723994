/*
 * Measures what a plain sprite batch costs, for setting beside the game's own figures. The
 * constructor only states the device settings; Run then leads through Initialize, which fixes the
 * size, and LoadContent, which makes the one white pixel that Draw stretches into quads. Draw also
 * keeps the counters, and StatsLine reports them once Run has returned.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Calmora.Desktop;

/// <summary>
/// Benchmark reference: a window with the host's settings that does nothing but draw a number
/// of moving quads each frame with a sprite batch.
/// </summary>
internal sealed class BareQuadsWindow : Microsoft.Xna.Framework.Game
{
    private readonly GameOptions options;
    private readonly int quads;
    private readonly GraphicsDeviceManager graphics;
    private SpriteBatch? batch;
    private Texture2D? white;
    private int frames;
    private double? firstFrameSeconds;
    /// <summary>
    /// Seconds at the latest frame; stays -1 when stats are off or no frame was drawn.
    /// </summary>
    private double mainThreadCpuSeconds = -1;

    public BareQuadsWindow(GameOptions options, int quads)
    {
        this.options = options;
        this.quads = quads;
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            PreferMultiSampling = true,
            SynchronizeWithVerticalRetrace = true,
        };
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = 4;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
    }

    public string StatsLine()
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var mainThreadCpu = mainThreadCpuSeconds;
        // The invariant culture keeps the decimal point a dot, so the line stays valid JSON in any
        // locale. A first frame that never came is given as -1.
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"event\": \"exit\", \"frames\": {frames}, \"cpuSeconds\": {cpu:0.000}, \"mainThreadCpuSeconds\": {mainThreadCpu:0.000}, \"firstFrameSeconds\": {firstFrameSeconds ?? -1:0.000}, \"quads\": {quads}}}");
    }

    protected override void Initialize()
    {
        Window.Title = "Calmora";
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = options.Size ?? WindowSizing.DefaultSize(display.Width, display.Height);
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        // The size must be set before this call, and the device ready before base.Initialize,
        // which calls LoadContent.
        graphics.ApplyChanges();
        base.Initialize();
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([Color.White]);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        var w = GraphicsDevice.Viewport.Width;
        var h = GraphicsDevice.Viewport.Height;
        var t = (float)gameTime.TotalGameTime.TotalSeconds;
        // Shares the asked area equally: 1,000,000 pixels over 100 quads gives 10,000 each, a side
        // of 100. With no area given, each quad has 1600 pixels, a side of 40.
        var side = (int)MathF.Round(MathF.Sqrt((options.BareArea ?? quads * 1600) / (float)quads));
        // Each quad turns about its centre, which stays far enough inside the window that the
        // whole quad is drawn: the quads fill as many pixels as asked for.
        var reach = side * 0.71f + 10f;
        // At least 1, because the remainder below divides by it even in a window smaller than the
        // margins. For side 40, reach is 38.4, so a width of 1280 leaves 1203.
        var spanX = Math.Max(1, (int)(w - 2 * reach));
        var spanY = Math.Max(1, (int)(h - 2 * reach));
        var centre = new Vector2(0.5f, 0.5f);
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        for (var i = 0; i < quads; i++)
        {
            // The multiplication comes first: quad 40 starts from 1480 % 1203 = 277. The sway of
            // 10 is the 10 included in reach.
            var x = reach + i * 37 % spanX + MathF.Sin(t + i) * 10f;
            var y = reach + i * 53 % spanY + MathF.Cos(t + i) * 10f;
            batch.Draw(white!, new Vector2(x, y), null, new Color(i * 7 % 255, 128, 255 - i * 7 % 255, 200), t + i, centre, side, SpriteEffects.None, 0f);
        }
        batch.End();
        frames++;
        // Read here because Draw runs on the thread being measured.
        if (options.Stats) mainThreadCpuSeconds = ThreadCpu.CurrentThreadSeconds();
        if (firstFrameSeconds is null)
        {
            firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (options.Stats) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"event\": \"firstFrame\", \"seconds\": {firstFrameSeconds:0.000}}}"));
        }
        // Frames was already raised, so a limit of 1 ends after one frame.
        if (options.Frames is { } limit && frames >= limit) Exit();
        base.Draw(gameTime);
    }

    /// <summary>Once the first frame is on screen, the start is over: its profile is written, as the game's window does.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (frames == 1) StartupProfile.Save();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Both are null if the window is disposed without having run.
            batch?.Dispose();
            white?.Dispose();
        }
        base.Dispose(disposing);
    }
}
