using Engine.Device;
using Vantor.GDPR;
using Vantor.Tests.Support;

namespace Vantor.Tests.Consent;

/// <summary>The consent check at start-up: what each stored state shows, whether the loader may finish, and what is stored.</summary>
public sealed class GDPRSystemTests : EngineFixture
{
    /// <summary>Counts the popups it was asked for instead of showing them.</summary>
    public sealed class RecordingGDPRSystem : GDPRSystem
    {
        public int consentPopups;
        public int blockers;

        public override void ShowConsentPopUp() => consentPopups++;

        public override void ShowBlockerPopUp() => blockers++;
    }

    public enum Device { Fresh, Consented, Forgotten, ForgottenAfterConsent }

    public enum Setup { Checked, CheckOff, NoService, NoPlayer }

    public static TheoryData<Device, Setup, bool, int, int> Starts => new()
    {
        // device, setup, loader finishes, consent popups, blockers
        { Device.Fresh, Setup.Checked, false, 1, 0 },
        { Device.Consented, Setup.Checked, true, 0, 0 },
        { Device.Forgotten, Setup.Checked, false, 0, 1 },
        // The forgotten state wins over a stored consent.
        { Device.ForgottenAfterConsent, Setup.Checked, false, 0, 1 },
        // Without its check or its data the system still becomes ready: the boot never hangs on it.
        { Device.Fresh, Setup.CheckOff, true, 0, 0 },
        { Device.Fresh, Setup.NoService, true, 0, 0 },
        // A run with no player (headless) goes on as consented; a forgotten player still stays at the blocker.
        { Device.Fresh, Setup.NoPlayer, true, 0, 0 },
        { Device.Forgotten, Setup.NoPlayer, false, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_shows_what_the_stored_state_asks_for_and_stores_nothing_itself(Device device, Setup setup, bool finishes, int consentPopups, int blockers)
    {
        if (device is Device.Consented or Device.ForgottenAfterConsent) DeviceSettings.Shared.SetInt(GDPRService.CONSENT_KEY, 1);
        else DeviceSettings.Shared.DeleteKey(GDPRService.CONSENT_KEY);
        if (device is Device.Forgotten or Device.ForgottenAfterConsent) DeviceSettings.Shared.SetInt(GDPRService.ASKED_TO_FORGET_KEY, 1);
        Host.Runtime.HasPlayer = setup != Setup.NoPlayer;
        var loader = AddLoader(l => l.startDelay = 0);

        var system = Add<RecordingGDPRSystem>(configure: s => s.gdprService = setup == Setup.NoService ? null : new GDPRService { checkGDPRAtStart = setup != Setup.CheckOff });
        Host.RunFrames(10);

        Assert.Equal(finishes, loader.isLoadingComplete);
        Assert.Equal((consentPopups, blockers), (system.consentPopups, system.blockers));
        Assert.Equal(!finishes, system.isWaitingForPlayer);
        Assert.Equal(device is Device.Consented or Device.ForgottenAfterConsent, DeviceSettings.Shared.HasKey(GDPRService.CONSENT_KEY));
    }

    [Fact]
    public void Accepting_the_consent_stores_it_and_lets_the_loader_finish()
    {
        DeviceSettings.Shared.DeleteKey(GDPRService.CONSENT_KEY);
        var loader = AddLoader(l => l.startDelay = 0);
        var system = Add<RecordingGDPRSystem>(configure: s => s.gdprService = new GDPRService());
        Host.RunFrames(5);
        Assert.False(loader.isLoadingComplete);

        system.AcceptConsent();
        Host.RunFrames(2);

        Assert.True(loader.isLoadingComplete);
        Assert.Equal(1, DeviceSettings.Shared.GetInt(GDPRService.CONSENT_KEY));
        Assert.False(system.isWaitingForPlayer);
        // The next start reads it and shows nothing.
        Assert.True(new GDPRService().IsConsentAccepted);
    }

    [Fact]
    public void Asking_to_be_forgotten_while_playing_shows_the_blocker_at_once_and_blocks_the_next_start()
    {
        DeviceSettings.Shared.SetInt(GDPRService.CONSENT_KEY, 1);
        AddLoader(l => l.startDelay = 0);
        var system = Add<RecordingGDPRSystem>(configure: s => s.gdprService = new GDPRService());
        Host.RunFrames(5);
        Assert.False(GDPRSystem.IsTheGameBlocked());

        system.AskToBeForgoten();

        Assert.Equal(1, system.blockers);
        Assert.Equal(1, DeviceSettings.Shared.GetInt(GDPRService.ASKED_TO_FORGET_KEY));
        Assert.True(GDPRSystem.IsTheGameBlocked());
        Assert.True(new GDPRService().IsAskedToForget);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_stored_one_counts_as_consent(int stored, bool accepted)
    {
        DeviceSettings.Shared.SetInt(GDPRService.CONSENT_KEY, stored);
        Assert.Equal(accepted, new GDPRService().IsConsentAccepted);
    }
}
