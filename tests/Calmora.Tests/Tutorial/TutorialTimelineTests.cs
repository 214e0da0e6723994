using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Tests.Board.Controller;
using SilkolySmooth;
using static Calmora.Board.Rules.GridUtils;
using Overlay = Calmora.Tutorial.Tutorial;

namespace Calmora.Tests.Tutorial;

/// <summary>
/// The tutorial of level 0 on the headless fixed clock, in seconds after the level is made: the
/// step placed at 0.6, the hint's loop and the single pickable block from 1.5, the loop again
/// every 1.8 s; and within one loop every time, scale, colour and placement of the hint.
/// </summary>
public class TutorialTimelineTests
{
    private const float Frame = 1f / 60f;

    private static LevelData LevelZero() => TutorialFixtures.ShippedLevels()[0];

    /// <summary>Times (since the build) at which the outline began to fade in: the starts of the loop.</summary>
    private static float? FadeInStart(BoardScene s)
    {
        if (s.Board.Tutorial is not Overlay { OutlineTween: SpriteTween { Target: not null } tween }) return null;
        return tween.StartValue.W == 0f && tween.GoalValue.W == 1f ? tween.startTime - s.BuiltAt : null;
    }

    [Fact]
    public void TheStepIsPlacedAtSixTenthsAndLoopsFromOneAndAHalfEveryOnePointEightWithOneBlockPickable()
    {
        using var s = TutorialFixtures.Scene(level: 0);
        s.Build(LevelZero(), settle: false);

        Assert.True(s.Host.RunUntil(() => s.Board.IsTutorialPlaying, 2f));
        var placed = s.Host.Time - s.BuiltAt;
        Assert.InRange(placed, 0.6f - 1e-4f, 0.6f + Frame);
        Assert.Equal(0, s.Board.TutorialIndex);
        Assert.Same(s.BlockAt(3), s.Board.CurrentActiveTutorialBlock);
        Assert.True(s.Board.IsOnlyRowMove);
        Assert.False(s.Board.IsOnlyColumnMove);
        Assert.False(s.Board.IsInteractable);
        Assert.Empty(s.Pickable());
        Assert.Equal(0f, s.Overlay().outline.Color.a);

        var loops = new List<float>();
        float? pickableFrom = null;
        while (s.Host.Time - s.BuiltAt < 5.5f)
        {
            s.Host.Step();
            var now = s.Host.Time - s.BuiltAt;
            if (FadeInStart(s) is { } start && (loops.Count == 0 || start > loops[^1] + 0.1f)) loops.Add(start);
            var pickable = s.Pickable();
            if (pickable.Length > 0 && pickableFrom is null) pickableFrom = now;
            if (pickableFrom is not null) Assert.Equal([3], pickable);
            Assert.True(s.Board.IsTutorialPlaying);
        }

        Assert.Equal(3, loops.Count);
        Assert.InRange(loops[0], 1.5f - 1e-4f, 1.5f + Frame);
        Assert.InRange(loops[1], 3.3f - 1e-4f, 3.3f + Frame);
        Assert.InRange(loops[2], 5.1f - 1e-4f, 5.1f + Frame);
        Assert.InRange(pickableFrom!.Value, 1.5f - 1e-4f, 1.5f + Frame);
        Assert.True(s.Board.IsInteractable);
    }

    // Moments of one loop (seconds after it began) and what they show: the outline's share of its
    // glide from the start cell, the outline's share of its change of colour, its alpha, the
    // markers' scale and the connection's length along its axis (its pivot's scale). A share is
    // the eased progress of the tween that runs then; each is checked within a frame of the moment.
    public static TheoryData<string, float> Moments => new()
    {
        { "fade in begins", 0f },
        { "half faded in", 0.25f },
        { "glide begins", 0.5f },
        { "half way", 1f },
        { "glide ends", 1.5f },
        { "half faded out", 1.65f },
        { "next loop begins", 1.8f },
        { "line retracted", 2.15f },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void EachMomentOfTheLoopShowsWhatTheHintDescribes(string moment, float at)
    {
        using var s = TutorialFixtures.Scene(level: 0);
        s.Build(LevelZero(), settle: false);
        Assert.True(s.Host.RunUntil(() => FadeInStart(s) is not null, 3f));
        var loopStart = s.Host.Time;
        s.Host.RunFor(at - Frame / 2f);
        var overlay = s.Overlay();
        var board = s.Board;
        var step = overlay.tutorialStepData[0];
        var t = s.Host.Time - loopStart;
        Assert.True(MathF.Abs(t - at) < Frame, $"{moment}: sampled at {t}");

        var start = board.GridPositions[step.blockStartIndex];
        var end = board.GridPositions[step.blockEndIndex];
        var c0 = s.Colors.palettes[0].blockColors[0];
        var c1 = s.Colors.palettes[0].blockColors[1];
        var markerStart = board.GridPositions[1] + Endpoint.GetEndpointOffset(Direction.Bottom, board.BlockSize);
        var markerEnd = board.GridPositions[7] + Endpoint.GetEndpointOffset(Direction.Top, board.BlockSize);
        var length = overlay.ConnectionScale;

        // The expected values as functions of the time into the loop, and each checked to lie
        // between its values a frame before and a frame after the sample.
        void Near(string what, Func<float, float> expected, float actual)
        {
            var a = expected(t - Frame);
            var b = expected(t + Frame);
            var e = expected(t);
            Assert.True(actual >= MathF.Min(MathF.Min(a, b), e) - 1e-4f && actual <= MathF.Max(MathF.Max(a, b), e) + 1e-4f, $"{moment}: {what} is {actual}, expected about {e}");
        }
        static float Ease(float from, float duration, float time) => Equations.GetValue(Math.Clamp((time - from) / duration, 0f, 1f), Silkoly.EaseType.EaseInOut);
        float Glide(float time) => time < 1.8f ? Ease(0.5f, 1f, time) : 0f;
        float Alpha(float time) => time < 0.5f ? Ease(0f, 0.5f, time) : time < 1.5f ? 1f : time < 1.8f ? 1f - Ease(1.5f, 0.3f, time) : Ease(1.8f, 0.5f, time);
        float Marker(float time) => time < 0.5f ? 0f : time < 1.5f ? 0.35f + 0.25f * Ease(0.5f, 1f, time) : time < 1.8f ? 0.6f - 0.25f * Ease(1.5f, 0.3f, time) : 0.35f;
        float Line(float time) => time < 0.5f ? 0f : time < 1.5f ? Ease(0.5f, 1f, time) : 1f - Ease(1.5f, 0.6f, time);

        var outline = overlay.outline;
        var p = outline.SceneObject.LocalPosition;
        Near("outline x", time => start.X + (end.X - start.X) * Glide(time), p.X);
        Assert.Equal(start.Y, p.Y, 4);
        Assert.Equal(0f, p.Z);
        Near("outline alpha", Alpha, outline.Color.a);
        Near("second layer alpha", Alpha, overlay.outlineBg.Color.a);
        // The layers exchange colours during the glide (green carries the colour id in the fixture palette).
        Near("outline colour", time => c0.g + (c1.g - c0.g) * (time < 1.8f ? Ease(0.5f, 1f, time) : 0f), outline.Color.g);
        Near("second layer colour", time => c1.g + (c0.g - c1.g) * (time < 1.8f ? Ease(0.5f, 1f, time) : 0f), overlay.outlineBg.Color.g);
        Assert.Equal(270f, outline.SceneObject.LocalAngle, 3);
        Assert.True(overlay.outlineMask.SceneObject.ActiveSelf);

        foreach (var marker in new[] { overlay.endpointStart, overlay.endpointEnd })
        {
            Near("marker scale", Marker, marker.SceneObject.LocalScale.X);
            Assert.Equal(marker.SceneObject.LocalScale.X, marker.SceneObject.LocalScale.Y);
            Assert.Equal(c0, marker.Color);
        }
        Assert.Equal(new Vector3(markerStart, 0f), overlay.endpointStart.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(markerEnd, 0f), overlay.endpointEnd.SceneObject.LocalPosition);

        // The connection: from the Bottom endpoint up through column 1 and into the Top endpoint.
        var holder = overlay.connectionHolder;
        Near("line length", Line, holder.LocalScale.Y);
        Assert.Equal(1f, holder.LocalScale.X);
        Assert.Equal(new Vector3(Overlay.CONNECTION_WIDTH, length, 1f), overlay.connectionMask.LocalScale);
        Assert.Equal(0.6f + 3f * board.BlockSize, length, 5);
        if (t > 0.5f + Frame && t < 1.5f - Frame)
        {
            Assert.Equal(new Vector3(markerStart + new Vector2(0f, 0.6f), 0f), holder.LocalPosition);
            Assert.Equal(new Vector3(0f, length / 2f, 0f), overlay.connectionMask.LocalPosition);
        }
        else if (t > 1.5f + Frame)
        {
            Assert.Equal(new Vector3(markerEnd - new Vector2(0f, 0.6f), 0f), holder.LocalPosition);
            Assert.Equal(new Vector3(0f, -length / 2f, 0f), overlay.connectionMask.LocalPosition);
        }
    }
}
