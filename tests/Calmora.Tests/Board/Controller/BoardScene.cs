using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using SilkolySmooth;

namespace Calmora.Tests.Board.Controller;

/// <summary>
/// A headless scene with the camera, the board and its pools, on the fixed 60 fps clock, with
/// the progress store built for a level number (7 by default: no tutorial). Records when the
/// board's events are raised and drives the finger in board coordinates.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    private readonly GridController.GridControllerEvent onMake;
    private readonly GridController.GridControllerEvent onComplete;
    private readonly GridController.GridControllerEvent onNext;
    private Vector2 finger;

    public BoardScene(int level = 7, int width = 540, int height = 1080, float dpi = 96f, PreferenceStore? preferences = null, int palettes = 4)
    {
        Host = new HeadlessHost(null, width, height, dpi);
        Cam = CamController.Create(Scene, Color.Black);
        Colors = BoardFixtures.Colors(palettes);
        Progress = RunTimeData.Install(Scene, new RunTimeData(Colors, null, level, 0f, 0, 0, Cam.cam, preferences));
        Silkoly.Init(Scene);
        Board = BoardTemplates.CreateBoard(Scene, BoardFixtures.Click());
        Board.Init();
        onMake = () => Made.Add(Host.Time);
        onComplete = () => Completed.Add(Host.Time);
        onNext = () => NextLevel.Add(Host.Time);
        Board.GridLevelMake += onMake;
        Board.LevelComplete += onComplete;
        Board.MakeNextLevel += onNext;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public CamController Cam { get; }

    public ColorData Colors { get; }

    /// <summary>The scene's progress store.</summary>
    public RunTimeData Progress { get; }

    public GridController Board { get; }

    /// <summary>Clock readings at which each event was raised.</summary>
    public List<float> Made { get; } = [];

    public List<float> Completed { get; } = [];

    public List<float> NextLevel { get; } = [];

    /// <summary>Clock reading when the level was built.</summary>
    public float BuiltAt { get; private set; }

    /// <summary>Builds a level now and, when asked, runs until it can be played (pickable blocks, endpoints at rest).</summary>
    public void Build(LevelData level, bool settle = true)
    {
        Board.MakeLevel(level);
        BuiltAt = Host.Time;
        if (settle) Host.RunFor(1.6f);
    }

    public Block BlockAt(int cell) => Board.AllBlocks[cell];

    public Vector2 CellCentre(int cell) => Board.GridPositions[cell];

    /// <summary>Window pixel of a board point (the board rests at the origin).</summary>
    public Vector2 Pixel(Vector2 boardPoint) => Cam.cam.WorldToScreenPoint(new Vector3(boardPoint, 0f));

    public void Press(Vector2 boardPoint)
    {
        finger = boardPoint;
        Host.Down(Pixel(boardPoint).X, Pixel(boardPoint).Y);
        Host.Step();
    }

    /// <summary>Moves the finger to a board point in one frame.</summary>
    public void MoveTo(Vector2 boardPoint)
    {
        finger = boardPoint;
        var p = Pixel(boardPoint);
        Host.Move(p.X, p.Y);
        Host.Step();
    }

    /// <summary>Moves the finger by an offset in <paramref name="frames"/> equal steps, one frame each.</summary>
    public void MoveBy(Vector2 offset, int frames)
    {
        var start = finger;
        for (var i = 1; i <= frames; i++) MoveTo(start + offset * (i / (float)frames));
    }

    /// <summary>Holds the finger still for a number of frames.</summary>
    public void Hold(int frames) => Host.Steps(frames);

    public void Release()
    {
        var p = Pixel(finger);
        Host.Up(p.X, p.Y);
        Host.Step();
    }

    public void Cancel()
    {
        var p = Pixel(finger);
        Host.Scene.Input.Push(PointerAction.Cancel, p);
        Host.Step();
    }

    /// <summary>The block ids of the cells in cell order, as colour ids (what the board shows).</summary>
    public int[] CellColours() => Board.AllBlocks.Select(b => b.ColorId).ToArray();

    public void Dispose()
    {
        Board.GridLevelMake -= onMake;
        Board.LevelComplete -= onComplete;
        Board.MakeNextLevel -= onNext;
    }
}
