using Vorn.Game.Frontend.Settings;

namespace Vorn.Game.Tests;

/// <summary>The window keeps to the display it is on: sizes offered, the size applied, the place it opens at.</summary>
public sealed class DesktopPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, "960x600 1280x720 1366x768 1600x900 1920x1080")]
    [InlineData(1366, 768, "960x600 1280x720 1366x768")]
    [InlineData(800, 600, "960x600")]
    public void Only_sizes_the_display_shows_whole_are_offered(int width, int height, string expected)
    {
        Assert.Equal(expected, string.Join(' ', DesktopSettings.SizesFor((width, height)).Select(s => s.Width + "x" + s.Height)));
    }

    [Theory]
    // a stored 2560x1440 on a 1920x1080 display left the controls off screen
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 800, 600, 960, 600)]
    public void A_stored_size_larger_than_the_display_is_cut_to_it(int width, int height, int displayWidth, int displayHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), DesktopSettings.FitOnScreen((width, height), (displayWidth, displayHeight)));
    }

    [Theory]
    [InlineData(100, 50, 100, 50)]
    // three quarters off screen, and a corner remembered from a larger display: centred instead
    [InlineData(1400, 800, 320, 180)]
    [InlineData(-900, 20, 320, 180)]
    [InlineData(null, null, 320, 180)]
    public void The_window_opens_where_it_was_while_it_fits_there_else_centred(int? left, int? top, int expectedLeft, int expectedTop)
    {
        (int, int)? remembered = left is { } l && top is { } t ? (l, t) : null;
        Assert.Equal((expectedLeft, expectedTop), DesktopSettings.PlaceOnScreen(remembered, (1280, 720), (1920, 1080)));
    }
}
