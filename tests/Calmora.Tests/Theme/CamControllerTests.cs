using Calmora.Board;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;
using Calmora.Theme;
using SilkolySmooth;

namespace Calmora.Tests.Theme;

[Collection("Serial")]
public class CamControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CamController cam;
    private readonly ColorData colors = BoardFixtures.Colors(3);

    public CamControllerTests()
    {
        BoardFixtures.ResetClassWideState();
        cam = CamController.Create(host.Scene, Color.Black);
        Silkoly.Init(host.Scene);
        _ = new RunTimeData(colors, null, 0, 0f, 0, 0, cam.cam);
        host.Step();
    }

    public void Dispose() => BoardFixtures.ResetClassWideState();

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
        for (var i = 0; i < 3; i++) RunTimeData.LevelUp();
        Assert.Equal(0, RunTimeData.CurrentPaletteId);
        cam.SetBgGradient(false, 0.5f, true);
        Assert.Equal((original.bottom, original.top), Line());
    }
}
