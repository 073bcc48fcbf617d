/*
 * Checks how the known device system matches this device's advertising id against a JSON list in
 * the content folder. Start writes the list, registers the id source and adds the loaders before
 * the system, then runs frames until it is at least initializing. The fake source keeps the
 * callback, so a test decides when the id arrives and can look at the state before and after.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Device;

public sealed class KnownDeviceSystemTests : EngineFixture
{
    private sealed class AdvertisingIds(string? id, bool accepts) : IAdvertisingIdSource
    {
        public Action<string?, bool, string?>? answer;

        public bool RequestAdvertisingId(Action<string?, bool, string?> onFound)
        {
            // A refusal returns without keeping the callback, so the system has to finish from the
            // return value alone.
            if (!accepts) return false;
            answer = onFound;
            return true;
        }

        public void Answer() => answer!(id, true, "");
    }

    private readonly ContentFolder content = new();

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }

    private KnownDeviceSystem Start(string? list, IAdvertisingIdSource? ids)
    {
        // A null list writes no file, which is how the missing-list case is made.
        if (list is not null) content.With("StaticData/KnownDevices.json", list);
        if (ids is not null) ServiceProvider.DefaultProvider.AddService(ids);
        AddLoader();
        Add<LocalAssetLoader>();
        var system = Add<KnownDeviceSystem>();
        // Waiting for ready would use up all 120 frames when a match is pending, because the
        // system stays initializing until the test calls Answer.
        Host.RunUntil(() => system.systemStatus >= SystemStatus.initializing, 120);
        return system;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("[]")]
    [InlineData("{\"not\":\"a list\"}")]
    public void A_missing_or_empty_list_is_ready_with_no_match(string? list)
    {
        // Answer is not called here, so ready shows that an empty list does not wait for the id.
        var system = Start(list, new AdvertisingIds("abc", true));
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.False(system.isKnownDevice);
    }

    [Fact]
    public void The_same_id_in_two_cases_keeps_the_later_model_and_a_capital_id_matches()
    {
        var ids = new AdvertisingIds("ABC-1", true);
        // The two ids differ just in case, so they share one entry and the later model replaces
        // the first.
        var system = Start("""[{"id":"ABC-1","analyticName":"first"},{"id":"abc-1","analyticName":"second"}]""", ids);
        Assert.Single(system.knownDevices);
        Assert.Equal(SystemStatus.initializing, system.systemStatus);

        ids.Answer();
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Equal("second", system.currentDeviceInfo?.analyticName);
    }

    [Fact]
    public void A_refused_advertising_id_is_ready_with_no_match_and_says_so()
    {
        var system = Start("""[{"id":"abc","analyticName":"qa phone"}]""", new AdvertisingIds("abc", accepts: false));
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.False(system.isKnownDevice);
        Assert.True(Log.Contains("[KnownDeviceSystem] This device does not allow Ad ID tracking"));
    }
}
