/*
 * Checks AppOptions.TryParse on plain argument arrays, without starting the app. Accepted input is
 * compared with a whole AppOptions value, so an option that also changed another property would
 * fail; refused input must return false and give a message. The last test reads the product name
 * from the app's assembly.
 */
using Engine.Device;
using Orvia.Desktop;

namespace Window.Tests;

public class AppOptionsTests
{
    [Fact]
    public void All_options_are_read()
    {
        Assert.True(AppOptions.TryParse(["--headless", "--frames", "30", "--screenshot", "a.png", "--data-dir", "d", "--save-interval", "2.5", "--no-downloads"], out var options, out var error), error);
        // Needs value equality on AppOptions, since the two sides are separate instances.
        Assert.Equal(new AppOptions { Headless = true, Frames = 30, ScreenshotPath = "a.png", DataDirectory = "d", SaveIntervalSeconds = 2.5, NoDownloads = true }, options);
    }

    /// <summary>
    /// The last case is int.MaxValue, the largest id an int holds; 0 and 99999999999 are among the
    /// refused values below.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("42", 42)]
    [InlineData("2147483647", 2147483647)]
    public void A_notification_to_launch_from_is_read_by_its_id(string id, int expected)
    {
        Assert.True(AppOptions.TryParse(["--headless", "--notification", id], out var options, out var error), error);
        Assert.Equal(new AppOptions { Headless = true, NotificationId = expected }, options);
    }

    [Fact]
    public void No_options_run_the_window_without_limits()
    {
        Assert.True(AppOptions.TryParse([], out var options, out _));
        Assert.Equal(new AppOptions(), options);
    }

    /// <summary>
    /// A following option is not taken as a value, so "--screenshot --headless" is refused. "1e999"
    /// overflows a double, which .NET parses as infinity rather than failing, so a successful parse
    /// alone does not make an interval valid.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "2.5")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--data-dir")]
    [InlineData("--fast")]
    [InlineData("--save-interval")]
    [InlineData("--save-interval", "0")]
    [InlineData("--save-interval", "-1")]
    [InlineData("--save-interval", "soon")]
    [InlineData("--save-interval", "1e999")]
    [InlineData("--notification")]
    [InlineData("--notification", "0")]
    [InlineData("--notification", "-4")]
    [InlineData("--notification", "vault")]
    [InlineData("--notification", "99999999999")]
    public void Missing_or_bad_values_are_refused(params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }

    // The app's product names the player's data folder: renaming it would start every player on a new game.
    [Fact]
    public void The_app_names_its_product_and_so_its_data_folder()
    {
        Assert.Equal("Orvia", ApplicationInfo.ReadProductName(typeof(AppOptions).Assembly));
    }
}
