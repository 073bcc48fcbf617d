/*
 * Checks the two providers that need no network: one reads the device clock, the other holds a
 * time set by the caller. Both must answer inside RequestTime and still know the time after
 * ForgetTime.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

public class LocalProviderTests
{
    private static readonly DateTime utc = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void TheDeviceProviderAlwaysKnowsTheUtcTimeAndAnswersAtOnce()
    {
        using var clock = new ManualClock(utc, TimeSpan.FromHours(9));
        var provider = new DeviceTimeProvider();
        var answers = new List<DateTime?>();

        provider.ForgetTime();
        provider.RequestTime(answers.Add);

        Assert.Equal([utc], answers);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, provider.currentTime!.Value.Kind);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Local)]
    public void AFixedTimeIsKeptAsTheSameUtcInstant(DateTimeKind kind)
    {
        // A local input is the same instant shifted to local time, while an unspecified one keeps
        // the UTC digits and must be read as UTC.
        var given = kind switch
        {
            DateTimeKind.Local => utc.ToLocalTime(),
            _ => DateTime.SpecifyKind(utc, kind),
        };
        var provider = new FixedTimeProvider { currentTime = given };
        var answers = new List<DateTime?>();

        provider.ForgetTime();
        provider.RequestTime(answers.Add);

        Assert.Equal([utc], answers);
        Assert.Equal(DateTimeKind.Utc, provider.currentTime!.Value.Kind);
    }

    [Fact]
    public void AFixedProviderHasNoTimeUntilSet() => Assert.Null(new FixedTimeProvider().currentTime);
}
