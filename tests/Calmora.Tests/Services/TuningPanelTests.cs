using System.Globalization;
using System.Numerics;
using Calmora.Platform;
using Calmora.Services;

namespace Calmora.Tests.Services;

/// <summary>Tuning speeds held here, starting at the board's defaults, counting every write.</summary>
internal sealed class HeldTuning : IBoardTuning
{
    public const float DEFAULT_BLOCKS_LERP_SPEED = 20f;
    public const float DEFAULT_THRESHOLD_DRAG_SPEED = 0.05f;

    private float blocksLerpSpeed = DEFAULT_BLOCKS_LERP_SPEED;
    private float thresholdDragSpeed = DEFAULT_THRESHOLD_DRAG_SPEED;

    public int Writes { get; private set; }

    public float BlocksLerpSpeed
    {
        get => blocksLerpSpeed;
        set
        {
            blocksLerpSpeed = value;
            Writes++;
        }
    }

    public float ThresholdDragSpeed
    {
        get => thresholdDragSpeed;
        set
        {
            thresholdDragSpeed = value;
            Writes++;
        }
    }
}

public sealed class TuningPanelTests
{
    private readonly HeadlessHost host = new();
    private readonly HeldTuning tuning = new();
    private readonly Canvas canvas;
    private readonly DeviceVarTestingUi panel;

    public TuningPanelTests()
    {
        var canvasObject = new SceneObject(host.Scene, "Canvas");
        canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();
        panel = DeviceVarTestingUi.Create(host.Scene, canvasObject, tuning);
        host.Step();
    }

    [Fact]
    public void OpenedWithTheDefaultsItShowsThemAndChangesNeither()
    {
        Assert.Equal(0.6667f, panel.blockSpeed.Value, 4);
        Assert.Equal(0.01667f, panel.thSpeed.Value, 5);
        Assert.Equal("Block Speed - 20", panel.text.Content);
        Assert.Equal("Threshold Speed - 0.05", panel.thtext.Content);
        Assert.Equal(0, tuning.Writes);
        Assert.Equal(HeldTuning.DEFAULT_BLOCKS_LERP_SPEED, tuning.BlocksLerpSpeed);
        Assert.Equal(HeldTuning.DEFAULT_THRESHOLD_DRAG_SPEED, tuning.ThresholdDragSpeed);
    }

    public static TheoryData<bool, float, string, float> Moves => new()
    {
        // block slider (else threshold), slider value, text, speed
        { true, 0.5f, "Block Speed - 15.00", 15f },
        { true, 1f, "Block Speed - 30.00", 30f },
        { true, 0f, "Block Speed - 0.00", 0f },
        { true, 0.123f, "Block Speed - 3.69", 3.69f },
        { false, 1f, "Threshold Speed - 3.00", 3f },
        { false, 0.25f, "Threshold Speed - 0.75", 0.75f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MovingASliderShowsItsSpeedWithTwoDecimalsAndSetsItAtOnce(bool block, float value, string text, float speed)
    {
        var previous = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            (block ? panel.blockSpeed : panel.thSpeed).Value = value;
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        Assert.Equal(text, (block ? panel.text : panel.thtext).Content);
        Assert.Equal(speed, block ? tuning.BlocksLerpSpeed : tuning.ThresholdDragSpeed, 4);
        // The other speed is left alone.
        Assert.Equal(block ? HeldTuning.DEFAULT_THRESHOLD_DRAG_SPEED : HeldTuning.DEFAULT_BLOCKS_LERP_SPEED, block ? tuning.ThresholdDragSpeed : tuning.BlocksLerpSpeed);
        Assert.Equal(1, tuning.Writes);
    }

    [Fact]
    public void ATouchOnTheMiddleOfTheBlockSliderSetsHalfTheRange()
    {
        var track = panel.blockSpeed.SceneObject.GetComponent<UiRect>()!;
        var corners = track.CanvasCorners();
        var middle = canvas.CanvasToScreen((corners[0] + corners[2]) / 2f);
        host.Down(middle.X, middle.Y);
        host.Step();
        host.Up(middle.X, middle.Y);
        host.Step();
        Assert.Equal(0.5f, panel.blockSpeed.Value, 2);
        Assert.Equal(15f, tuning.BlocksLerpSpeed, 0.5f);
        Assert.StartsWith("Block Speed - 1", panel.text.Content);
    }

    [Fact]
    public void ReopeningShowsTheSpeedsAsTheyStand()
    {
        panel.thSpeed.Value = 1f;
        panel.SceneObject.SetActive(false);
        tuning.BlocksLerpSpeed = 12.5f;
        panel.SceneObject.SetActive(true);
        Assert.Equal("Block Speed - 12.5", panel.text.Content);
        Assert.Equal("Threshold Speed - 3", panel.thtext.Content);
        Assert.Equal(12.5f / 30f, panel.blockSpeed.Value, 5);
        Assert.Equal(12.5f, tuning.BlocksLerpSpeed);
    }
}

public sealed class LayoutHelperTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    public void PlatformBasedActiveFollowsOnlyTheDesktopFlag(bool onPM, bool onAndroid, bool onIos, bool shown)
    {
        var obj = new SceneObject(host.Scene, "Badge");
        PlatformBasedActive.AddTo(obj, onPM, onAndroid, onIos);
        host.Step();
        Assert.Equal(shown, obj.ActiveSelf);
    }

    [Fact]
    public void PlatformBasedActiveLeftAtItsDefaultsHidesItsObject()
    {
        var obj = new SceneObject(host.Scene, "Badge");
        var component = obj.AddComponent<PlatformBasedActive>();
        Assert.True(component.isActiveOnAndroid && component.isActiveOnIos && !component.isActiveOnPM);
        host.Step();
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void PlatformBasedPositionMovesTheRectangleToItsPlaceForThisBuild()
    {
        var rect = new SceneObject(host.Scene, "Logo").AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(5f, 5f);
        PlatformBasedPosition.AddTo(rect, iosPosition: new Vector2(0f, -120f), androidPosition: new Vector2(40f, 40f));
        Assert.Equal(new Vector2(5f, 5f), rect.AnchoredPosition);
        host.Step();
        Assert.Equal(new Vector2(0f, -120f), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(-10f, 1f, 350f)]
    [InlineData(-10f, 3f, 330f)]
    [InlineData(45f, 2f, 90f)]
    public void RotationScriptTurnsAtItsRateOnTheFrameClock(float speed, float seconds, float angle)
    {
        var decoration = new SceneObject(host.Scene, "Decoration");
        RotationScript.AddTo(decoration, speed);
        host.RunFor(seconds);
        Assert.Equal(angle, decoration.LocalAngle, 2);
    }

    [Fact]
    public void TheDefaultRotationIsTenDegreesASecondClockwise()
    {
        var decoration = new SceneObject(host.Scene, "Decoration");
        Assert.Equal(-10f, decoration.AddComponent<RotationScript>().rotationSpeed);
    }
}
