using System.Numerics;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>
/// The layout's helpers on a node: "rotationSpeed" keeps it turning, "activeOn" shows it only in
/// the build variants it names (this build is "pm"), "platformPos" puts it at the variant's place
/// ("ios" in this build); the about page's pinwheels turn, one each way, in this build.
/// </summary>
[Collection("Serial")]
public sealed class LayoutNodeHelpersTests
{
    /// <summary>How far an object turned from <paramref name="from"/> degrees, between -180 and 180.</summary>
    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    private static UiNode Node(string json) => System.Text.Json.JsonSerializer.Deserialize<UiNode>(json, DataAssets.JsonOptions)!;

    /// <summary>Builds one node over the home screen's canvas and runs a frame, when its helpers start.</summary>
    private static (UiFixture f, UiBuilt built) Build(string json)
    {
        var f = new UiFixture();
        var built = UiBuilder.Build(f.Hub.Context, Node(json), f.Ui.Canvas.SceneObject);
        f.Host.Step();
        return (f, built);
    }

    [Fact]
    public void ATurningNodeTurnsAtItsSpeedWithTheFrameClock()
    {
        var (f, built) = Build("""{"name": "spinner", "rotation": 5, "rotationSpeed": -10}""");
        var start = built.Root.LocalAngle;
        f.Host.RunFor(1.5f);
        Assert.Equal(-15f, Turned(start, built.Root.LocalAngle), 0.2f);
        Assert.NotNull(built.Root.GetComponent<RotationScript>());
        // Still nodes carry no turning.
        Assert.Null(Build("""{"name": "still", "rotation": 5}""").built.Root.GetComponent<RotationScript>());
    }

    public static TheoryData<string, bool> Variants => new()
    {
        { """{"pm": true}""", true },
        { """{"android": false, "ios": false, "pm": true}""", true },
        { """{"android": true, "ios": true}""", false },
        { "{}", false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void ANodeIsShownOnlyWhereItsVariantsNameThisBuild(string activeOn, bool shown)
    {
        var (_, built) = Build($$"""{"name": "variant", "activeOn": {{activeOn}}, "children": [{"name": "child"}]}""");
        Assert.Equal(shown, built.Root.ActiveInHierarchy);
        Assert.Equal(shown, built.Object("child").ActiveInHierarchy);
    }

    [Fact]
    public void ANodeWithoutVariantsIsShownEverywhere()
    {
        var (_, built) = Build("""{"name": "everywhere"}""");
        Assert.True(built.Root.ActiveInHierarchy);
        Assert.Null(built.Root.GetComponent<PlatformBasedActive>());
    }

    [Fact]
    public void APlaceByVariantTakesTheIosPlaceOverPos()
    {
        var (_, built) = Build("""{"name": "placed", "pos": [10, 20], "platformPos": {"android": [-300, 40], "ios": [120, -80]}}""");
        Assert.Equal(new Vector2(120f, -80f), built.Rect("placed").AnchoredPosition);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { """{"android": [1, 2]}""", "needs both \"android\" and \"ios\"" },
        { """{"android": [1, 2], "ios": [3]}""", "\"platformPos.ios\" must be two numbers" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void APlaceByVariantWithoutBothPlacesIsRefused(string platformPos, string reason)
    {
        var node = Node($$"""{"name": "placed", "platformPos": {{platformPos}}}""");
        var error = Assert.Throws<DataAssetException>(() => node.Check("UiLayout.json", "mainMenu", []));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void TheAboutPagesPinwheelsTurnOneEachWayInThisBuild()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(1f);
        var left = f.Scene.Find("aboutPinwheelLeft")!;
        var right = f.Scene.Find("aboutPinwheelRight")!;
        var (a, b) = (left.LocalAngle, right.LocalAngle);
        f.Host.RunFor(2f);
        Assert.True(left.ActiveInHierarchy && right.ActiveInHierarchy);
        Assert.Equal(-20f, Turned(a, left.LocalAngle), 0.2f);
        Assert.Equal(20f, Turned(b, right.LocalAngle), 0.2f);
    }
}
