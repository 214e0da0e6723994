/*
 * Pins the board's animation times in two ways: the theory compares each listed constant with its
 * decimal value, and the fact checks that a stage ends where its delay and duration add up to.
 * Both are needed when a time changes, since the first catches a wrong value and the second a
 * stage that no longer joins the next.
 */
using Calmora.Board;
using Calmora.Game;

namespace Calmora.Tests.Board;

public class BoardTimelineTests
{
    // Each derived time must be the float nearest its decimal value, not a sum of rounded
    // floats a bit off it, or an event could move by a frame on the 60 fps clock.
    [Theory]
    [InlineData("LEVEL_SHOWN", BoardTimeline.LEVEL_SHOWN, 0.3f)]
    [InlineData("INPUT_OPENS", BoardTimeline.INPUT_OPENS, 0.6f)]
    [InlineData("INPUT_WAIT", BoardTimeline.INPUT_WAIT, 0.3f)]
    [InlineData("BLOCK_GROW_DELAY", BoardTimeline.BLOCK_GROW_DELAY, 0.9f)]
    [InlineData("BLOCKS_PICKABLE", BoardTimeline.BLOCKS_PICKABLE, 1.2f)]
    [InlineData("ENDPOINT_ARRIVE_DELAY", BoardTimeline.ENDPOINT_ARRIVE_DELAY, 1.2f)]
    [InlineData("ENTRANCE_END", BoardTimeline.ENTRANCE_END, 1.5f)]
    [InlineData("TUTORIAL_INPUT_WAIT", BoardTimeline.TUTORIAL_INPUT_WAIT, 0.9f)]
    [InlineData("ENDPOINT_LEAVE_DELAY", BoardTimeline.ENDPOINT_LEAVE_DELAY, 0.3f)]
    [InlineData("ENDPOINTS_GONE", BoardTimeline.ENDPOINTS_GONE, 0.6f)]
    [InlineData("BLOCK_SHRINK_DELAY", BoardTimeline.BLOCK_SHRINK_DELAY, 0.6f)]
    [InlineData("EXIT_END", BoardTimeline.EXIT_END, 0.9f)]
    [InlineData("PULSE_TIME", BoardTimeline.PULSE_TIME, 0.2f)]
    [InlineData("CONTINUE_DELAY", BoardTimeline.CONTINUE_DELAY, 1.2f)]
    [InlineData("CONTINUE_TAP_DELAY", GameController.CONTINUE_TAP_DELAY, 1.2f)]
    public void EveryTimeOfTheBoardIsExactlyItsValue(string name, float time, float expected)
    {
        // Compares with == and no tolerance on purpose. The R format prints enough digits to tell
        // neighbouring floats apart when this fails.
        Assert.True(expected == time, $"{name} is {time:R}, not {expected:R}");
    }

    [Fact]
    public void TheStagesFollowOneAnother()
    {
        // The sum is worked out in floats and may miss the constant by a bit, so these checks
        // round to six decimals: 0.9 + 0.3 against 1.2.
        Assert.Equal(BoardTimeline.BLOCKS_PICKABLE, BoardTimeline.BLOCK_GROW_DELAY + BoardTimeline.BLOCK_GROW_TIME, 6);
        Assert.Equal(BoardTimeline.ENTRANCE_END, BoardTimeline.ENDPOINT_ARRIVE_DELAY + BoardTimeline.ENDPOINT_ARRIVE_TIME, 6);
        // The tutorial's wait counts from the moment input opens, not from the start: 0.6 + 0.9 =
        // 1.5.
        Assert.Equal(BoardTimeline.TUTORIAL_INPUT_OPENS, BoardTimeline.INPUT_OPENS + BoardTimeline.TUTORIAL_INPUT_WAIT, 6);
        Assert.Equal(BoardTimeline.EXIT_END, BoardTimeline.BLOCK_SHRINK_DELAY + BoardTimeline.BLOCK_SHRINK_TIME, 6);
        Assert.Equal(BoardTimeline.PULSE_TIME, BoardTimeline.PULSE_DOWN_TIME + BoardTimeline.PULSE_UP_TIME, 6);
    }
}
