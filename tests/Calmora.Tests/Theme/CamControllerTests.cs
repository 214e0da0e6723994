using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using Calmora.Theme;
using SilkolySmooth;

namespace Calmora.Tests.Theme;

public class CamControllerTests
{
    private readonly HeadlessHost host = new();
    private readonly CamController cam;
    private readonly ColorData colors = BoardFixtures.Colors(3);

    public CamControllerTests()
    {
        cam = CamController.Create(host.Scene, Color.Black);
        Silkoly.Init(host.Scene);
        RunTimeData.Install(host.Scene, new RunTimeData(colors, null, 0, 0f, 0, 0, cam.cam));
        host.Step();
    }

    private (Color top, Color bottom) Line() => (cam.bgLine.ColorGradient.Keys[0].color, cam.bgLine.ColorGradient.Keys[1].color);

    private (Color top, Color bottom) Palette(int id) => (colors.palettes[id].gradient.Keys[0].color, colors.palettes[id].gradient.Keys[1].color);

    [Fact]
    public void AnImmediateCallShowsThePaletteAtOnceAndStartsNoRoutine()
    {
        var routines = host.Scene.Routines.Count;
        cam.SetBgGradient(false, 0.5f, true);
        Assert.Equal(Palette(0), Line());
        Assert.Equal(routines, host.Scene.Routines.Count);
        Assert.Equal(0, cam.CurrentColorId);
    }

    [Fact]
    public void AReversedImmediateCallSwapsThePaletteAndShowsItSwapped()
    {
        var (top, bottom) = Palette(0);
        cam.SetBgGradient(true, 0.2f, true);
        Assert.Equal((bottom, top), Palette(0));
        Assert.Equal((bottom, top), Line());
        Assert.Equal(0f, colors.palettes[0].gradient.Keys[0].time);
    }

    [Fact]
    public void ReversingTwiceBringsThePaletteBack()
    {
        var original = Palette(0);
        cam.SetBgGradient(true, 0.2f, false);
        host.RunFor(0.3f);
        cam.SetBgGradient(true, 0.2f, false);
        host.RunFor(0.3f);
        Assert.Equal(original, Palette(0));
        Assert.Equal(original, Line());
    }

    [Fact]
    public void AFadeOfTwoTenthsWritesThirteenTimesAndEndsExactlyOnTheGoal()
    {
        var writes = new List<(Color top, Color bottom)>();
        cam.SetBgGradient(false, 0.2f, false);
        writes.Add(Line());
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            // A resume that writes waits for the next frame; the last one ends the routine without writing.
            if (host.Scene.Routines.Count > 0) writes.Add(Line());
        }
        var goal = Palette(0);
        var distinctTail = writes.SkipWhile(w => w != goal).ToList();
        Assert.Equal(13, writes.Count);
        Assert.Equal(goal, writes[11]);
        Assert.Equal(goal, writes[12]);
        Assert.NotEqual(goal, writes[10]);
        Assert.Equal(2, distinctTail.Count);
        Assert.NotEqual((Color.Black, Color.Black), writes[0]);
    }

    [Fact]
    public void ALaterLevelWithTheSamePaletteStartsFromTheSwappedColours()
    {
        var original = Palette(0);
        cam.SetBgGradient(true, 0.2f, false);
        for (var i = 0; i < 3; i++) RunTimeData.Of(host.Scene).LevelUp();
        Assert.Equal(0, RunTimeData.Of(host.Scene).CurrentPaletteId);
        cam.SetBgGradient(false, 0.5f, true);
        Assert.Equal((original.bottom, original.top), Line());
    }

    [Fact]
    public void OverlappingRunsEachWriteFromTheirOwnStartUntilEachEnds()
    {
        // A long run toward palette 0, then a short one toward palette 1 that starts 0.1 s later.
        var start = Line();
        cam.SetBgGradient(false, 0.5f, false);
        host.RunFor(0.1f);
        RunTimeData.Of(host.Scene).LevelUp();
        cam.SetBgGradient(false, 0.2f, false);
        Assert.Equal(2, host.Scene.Routines.Count);
        // The run started last writes last in each frame, so the short one shows while it runs.
        host.RunFor(0.2f);
        Assert.Equal(Palette(1), Line());
        // Then the long run goes on from the black it captured, not from what the short one
        // left: 20 frames into its 0.5 s, on the smooth curve.
        host.Step();
        var f = 20f / 60f / 0.5f;
        var v = f * f * f * (f * (f * 6f - 15f) + 10f);
        Assert.Equal(Color.Lerp(start.top, Palette(0).top, v), Line().top);
        Assert.Equal(Color.Lerp(start.bottom, Palette(0).bottom, v).b, Line().bottom.b, 5);
        host.RunFor(0.3f);
        Assert.Equal(Palette(0), Line());
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void TwoOverlappingRunsTowardOnePaletteEndOnIt()
    {
        // The start-up call and the first level's, a moment apart.
        cam.SetBgGradient(false, 0.5f, false);
        host.Steps(3);
        cam.SetBgGradient(false, 0.5f, false);
        host.RunFor(0.6f);
        Assert.Equal(Palette(0), Line());
    }

    [Fact]
    public void AnImmediateCallStopsNoRunningFade()
    {
        cam.SetBgGradient(false, 0.5f, false);
        host.RunFor(0.1f);
        cam.SetBgGradient(false, 0.5f, true);
        Assert.Equal(Palette(0), Line());
        Assert.Equal(1, host.Scene.Routines.Count);
        host.Step();
        // The fade goes on writing from the black it started from.
        Assert.NotEqual(Palette(0), Line());
        host.RunFor(0.5f);
        Assert.Equal(Palette(0), Line());
    }

    public static TheoryData<int, int, float> Views => new()
    {
        // window width, height, camera half-height
        { 540, 1080, 9.6f },
        { 1080, 2160, 9.6f },
        { 1920, 1080, 9.6f },
        { 3840, 1080, 9.6f },
        { 5120, 1080, 9.6f },
        { 600, 2400, 9.6f },
        { 1920, 1080, 14f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheBackgroundAndTheTintCoverTheWholeViewAtAnyShape(int width, int height, float halfHeight)
    {
        var effect = PuzzleCompleteEffect.Create(host.Scene, cam.cam.ViewSize);
        cam.CoverView(effect.effectSprite, 1.5f);
        // The window changes shape (and the camera its height) after the scene was built.
        host.Scene.Screen.Width = width;
        host.Scene.Screen.Height = height;
        cam.cam.OrthographicSize = halfHeight;
        host.Step();

        var view = cam.cam.ViewSize;
        var line = cam.bgLine;
        var toWorld = cam.bgLine.SceneObject.WorldMatrix;
        var top = Vector3.Transform(line.Positions[0], toWorld);
        var bottom = Vector3.Transform(line.Positions[1], toWorld);
        // The gradient runs from the top of the window to its bottom, and across its whole width.
        Assert.Equal(view.Y / 2f, top.Y, 4);
        Assert.Equal(-view.Y / 2f, bottom.Y, 4);
        Assert.True(line.Width >= view.X, $"background {line.Width} wide in a view {view.X} wide");

        // The tint reaches past every edge, so none of its edges is on screen.
        var size = effect.effectSprite.Size;
        Assert.Equal(view * 1.5f, size);
        var centre = effect.SceneObject.WorldPosition;
        Assert.Equal(Vector2.Zero, new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void AMovedCameraTakesItsBackgroundAndTintAlong()
    {
        var effect = PuzzleCompleteEffect.Create(host.Scene, cam.cam.ViewSize);
        cam.CoverView(effect.effectSprite, 1.5f);
        cam.SceneObject.LocalPosition = new Vector3(3f, -2f, 0f);
        host.Step();
        var top = Vector3.Transform(cam.bgLine.Positions[0], cam.bgLine.SceneObject.WorldMatrix);
        Assert.Equal(new Vector2(3f, -2f + 9.6f), new Vector2(top.X, top.Y));
        Assert.Equal(new Vector3(3f, -2f, 0f), effect.SceneObject.WorldPosition);
    }
}
