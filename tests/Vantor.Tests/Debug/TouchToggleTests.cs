namespace Vantor.Tests.Debug;

/// <summary>The developer menu's four-finger toggle: only the frame in which the fourth finger lands counts.</summary>
public sealed class TouchToggleTests
{
    [Theory]
    // touch counts frame by frame, and the frames that toggle
    [InlineData(new[] { 0, 1, 2, 3, 4 }, new[] { 4 })]
    [InlineData(new[] { 4, 4, 4, 5, 4 }, new[] { 0 })]
    [InlineData(new[] { 0, 4, 3, 4, 0, 5 }, new[] { 1, 3, 5 })]
    [InlineData(new[] { 1, 2, 3, 3, 2, 1 }, new int[0])]
    public void The_fourth_finger_toggles_only_in_the_frame_it_lands(int[] touchCounts, int[] toggleFrames)
    {
        var toggle = new TouchToggle();

        var toggled = touchCounts.Select((count, frame) => (frame, began: toggle.FourthTouchBegan(count))).Where(f => f.began).Select(f => f.frame);

        Assert.Equal(toggleFrames, toggled.ToArray());
    }
}
