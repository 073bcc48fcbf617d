/*
 * Plays two sessions of the game in one window against a shared FastClock, which is moved on by
 * hand between them, and checks the outcome once both are over. FirstVisit and Return are
 * iterators of player steps, so their code runs piece by piece as WindowPlayer.PlaySession asks
 * for the next step, with the game live around it. Return writes what it observes into a Seen
 * object, which the test method reads together with the saved screenshots and the log. The clock
 * must be in DeviceClock.source before the first session starts, and the advance must fall between
 * the two sessions.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The home airport opened in the window from a fresh data folder, its check-in desks given their
/// manager and the game closed as the app closes it; the trusted clock moves on eight hours and the game
/// is opened again on the same folder. The welcome-back popup shows the earnings capped by the two-hour
/// vault, the player doubles them with the rewarded video, collects, claims a pop-in gift from its prompt
/// and opens the vault from the menu, all with taps at the positions the UI tree gives.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WelcomeBackWindowTests
{
    private const double GameSecondsPerFrame = 1.0 / 60;
    /// <summary>
    /// Both the amount announced and the least the wallet must gain from the claim.
    /// </summary>
    private const double Gift = 500;
    /// <summary>
    /// The gift in Return expires in 2040, so it is still valid at this date plus the absence.
    /// </summary>
    private static readonly DateTimeOffset start = new(2030, 3, 1, 9, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Must stay longer than the vault's hours, or the earnings would not be capped; the test
    /// asserts this.
    /// </summary>
    private static readonly TimeSpan absence = TimeSpan.FromHours(8);

    /// <summary>
    /// Carries findings out of Return, since an iterator can take no ref or out parameters. A
    /// script that stops early leaves the later fields at their defaults, and the assertions on
    /// them then fail.
    /// </summary>
    private sealed class Seen
    {
        public WelcomeBackPopup? popup;
        public double vaultHours, cashAtPopup, cashDoubled, cashBeforeGift, cashAfterGift;
        public bool videoShown, bonusShown, vaultOpened, vaultSeenCleared;
        public DateTime? pirCooldown;
        public Vector2 watchButton;
    }

    [SkippableFact]
    public void Back_after_eight_hours_the_capped_earnings_are_doubled_by_a_video_a_pop_in_gift_is_claimed_and_the_vault_opened()
    {
        using var window = WindowSession.Open("welcome-back");
        window.UseRepositoryContent();
        // Screenshots left by an earlier run would let the pixel checks pass on old pictures; with
        // them gone, a missing shot makes the file read throw.
        foreach (var old in Directory.GetFiles(RepositoryPaths.Artifacts, "welcome-*.png")) File.Delete(old);
        using var keyboard = X11Keyboard.TryOpen();
        var log = new MemoryLogSink();
        var clock = new FastClock(start);
        // The source is static and outlives this test, so it is kept here and put back in the
        // finally block even when a session throws.
        var previousClock = DeviceClock.source;
        var seen = new Seen();
        try
        {
            using var scope = Log.BeginScope(log);
            DeviceClock.source = clock;

            var hired = false;
            // The callback runs as the last act of FirstVisit, while the game's state is still
            // there to read. A missing airport or facility compares as not true and leaves hired
            // false.
            WindowPlayer.PlaySession(FirstVisit(() => hired = GameState.current.currentAirport?.GetFacilityController(CheckIn)?.isAutomated == true),
                clock, GameSecondsPerFrame, keyboard, null, out _);
            Assert.True(hired, "the check-in manager did not automate the desks");

            // No session is playing here, so the eight hours count as absence and not as play.
            clock.Advance(absence);
            WindowPlayer.PlaySession(Return(seen), clock, GameSecondsPerFrame, keyboard, null, out _);
        }
        finally
        {
            DeviceClock.source = previousClock;
        }

        var popup = seen.popup;
        Assert.NotNull(popup);
        // Compared to one decimal, so the little time played around the absence does not matter:
        // 8.04 hours rounds to 8.0 and passes, 8.06 rounds to 8.1 and fails.
        Assert.Equal(absence.TotalHours, popup!.timeOffline.TotalHours, 1);
        Assert.True(seen.vaultHours < absence.TotalHours, $"the vault holds {seen.vaultHours} h");
        Assert.True(popup.offlineEarningsCash > 0, "nothing was earned while away");
        Assert.True(popup.atCapacityRoot!.ActiveSelf, "the vault was not shown full");
        Assert.Equal(1f, popup.offlineCapacityFillImage!.FillAmount);
        Assert.True(seen.videoShown, "the rewarded video did not play");
        Assert.True(seen.bonusShown, "the bonus row did not show");
        // The bonus is the capped earnings once more; the desks keep earning a little meanwhile.
        Assert.InRange(seen.cashDoubled - seen.cashAtPopup, popup.offlineEarningsCash, popup.offlineEarningsCash * 1.05 + 100);
        Assert.NotNull(seen.pirCooldown);
        // The desks go on earning between the two readings, hence the room above the gift: a gain
        // of 500 to 2500 passes.
        Assert.InRange(seen.cashAfterGift - seen.cashBeforeGift, Gift, Gift + 2000);
        Assert.True(seen.vaultOpened, "the menu's vault button opened no vault popup");
        Assert.True(seen.vaultSeenCleared, "opening the vault left its badge on");
        // On screen: the green ×2 button, then the video covering it.
        var shown = Screenshot("welcome-1-shown.png").At(seen.watchButton + new Vector2(-40, 0));
        // Green must beat red and blue by 30 percent: with G at 0.6, both others must stay below
        // about 0.46.
        Assert.True(shown.G > 0.35f && shown.G > shown.R * 1.3f && shown.G > shown.B * 1.3f, $"the watch button is not green: {shown}");
        var covered = Screenshot("welcome-2-video.png").At(seen.watchButton + new Vector2(-40, 0));
        // The weights give the pixel's luminance, and below 0.12 is close to black. An uncovered
        // green of 0.6 alone would give about 0.43 and fail.
        Assert.True(0.2126f * covered.R + 0.7152f * covered.G + 0.0722f * covered.B < 0.12f, $"the video does not cover the popup: {covered}");
        // An error repeated each frame is listed once, and ten different ones at most, to keep the
        // failure message readable.
        var errors = log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().Take(10).ToList();
        Assert.True(errors.Count == 0, "Errors logged:\n" + string.Join("\n", errors));
    }

    private const string CheckIn = "checkin@1_regional";

    private static Vector2 Centre(SceneObject target) => target.RequireRectTransform().WorldRect.Center;

    private static Vector2 Centre(Component target) => Centre(target.SceneObject);

    /// <summary>
    /// Covers both a view that does not exist yet and one still loading. After 1200 polls it simply
    /// ends without failing, so what follows meets an unloaded screen.
    /// </summary>
    private static IEnumerable<PlayerStep> UntilLoaded()
    {
        for (var i = 0; i < 1200 && EngineObject.FindFirstObjectOfType<MainScreenView>() is not { isLoaded: true }; i++) yield return PlayerStep.Hold(1);
    }

    /// <summary>
    /// Tests the condition before each step, so one already true costs no step. Running out of
    /// frames is not reported: callers look at the state again afterwards or record it in Seen.
    /// </summary>
    private static IEnumerable<PlayerStep> Until(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) yield return PlayerStep.Hold(1);
    }

    /// <summary>The first opening: the check-in desks get their manager, as hiring him does, and run a minute.</summary>
    private static IEnumerable<PlayerStep> FirstVisit(Action beforeClose)
    {
        foreach (var step in UntilLoaded()) yield return step;
        OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), new Awardable("staffCard", 1, null, "manager_checkin"));
        yield return PlayerStep.Wait(60);
        beforeClose();
    }

    /// <summary>
    /// The stages build on each other: popup, video, collect, gift, menu, vault. Where a popup is
    /// missing the script breaks off instead of throwing, and the test's assertions on Seen name
    /// what did not happen.
    /// </summary>
    private static IEnumerable<PlayerStep> Return(Seen seen)
    {
        // The UI system may not exist early in the boot, so that is asked first; the 1500 polls
        // have to cover loading too.
        foreach (var step in Until(() => UISystem.exists && UISystem.instance!.GetEntityByID(UIConstants.popup_welcome_back) is { state: UIEntityState.visible }, 1500)) yield return step;
        var popup = seen.popup = UISystem.instance?.GetEntityByID(UIConstants.popup_welcome_back)?.entity as WelcomeBackPopup;
        if (popup is null) yield break;
        seen.vaultHours = GameState.current.vaultHoursCapacity;
        // Raised by hand so that opening the vault later has something to clear; otherwise
        // vaultSeenCleared could be true without any effect of the popup.
        GameState.current.hasUnseenVaultChanges = true;
        // Set before the tap, so the length is in place when the video starts.
        EngineObject.FindObjectsOfType<AdOverlay>().Single().Network.videoSeconds = 1.5;
        // A tap on a button that is not interactable yet would do nothing.
        foreach (var step in Until(() => popup.adWatchButton!.IsInteractable(), 300)) yield return step;
        yield return PlayerStep.Wait(20);
        yield return PlayerStep.Shot("welcome-1-shown.png");

        // ×2 for a rewarded video.
        seen.cashAtPopup = Cash;
        // Kept as well as tapped, because the pixel checks need the position after the session has
        // ended.
        seen.watchButton = Centre(popup.adWatchButton!);
        yield return PlayerStep.Tap(seen.watchButton);
        // Has to let the video start yet end before the video does, as isPlaying is read and the
        // shot taken right after.
        yield return PlayerStep.Wait(40);
        seen.videoShown = EngineObject.FindObjectsOfType<AdOverlay>().Single().isPlaying;
        yield return PlayerStep.Shot("welcome-2-video.png");
        foreach (var step in Until(() => popup._bonusRewardRoot!.ActiveInHierarchy, 300)) yield return step;
        seen.bonusShown = popup._bonusRewardRoot!.ActiveInHierarchy;
        // Read as soon as the bonus row appears, which keeps the desks' own income inside the
        // tolerance the test allows.
        seen.cashDoubled = Cash;
        yield return PlayerStep.Wait(20);
        yield return PlayerStep.Shot("welcome-3-doubled.png");

        // Collect: the base earnings fly to the wallet (already credited by the clock).
        yield return PlayerStep.Tap(Centre(popup.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Single(b => b.SceneObject.Name == "Collect")));
        foreach (var step in Until(() => UISystem.instance!.GetEntityByID(UIConstants.popup_welcome_back) is null, 120)) yield return step;
        yield return PlayerStep.Wait(90);
        yield return PlayerStep.Shot("welcome-4-collected.png");
        yield return PlayerStep.Wait(1);

        // A pop-in gift, announced as the pop-in reward system announces it.
        var prompt = EngineObject.FindObjectsOfType<PIRPrompt>(includeInactive: true).Single();
        var until = new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        CashGift.Announce(Gift, until);
        yield return PlayerStep.Wait(30);
        yield return PlayerStep.Shot("welcome-5-pop-in-prompt.png");
        // The prompt was looked up with inactive objects included; its centre is taken only now,
        // after the announcement had time to show it.
        yield return PlayerStep.Tap(Centre(prompt));
        foreach (var step in Until(() => UISystem.instance!.GetEntityByID(UIConstants.popup_pir) is { state: UIEntityState.visible }, 120)) yield return step;
        var gift = UISystem.instance!.GetEntityByID(UIConstants.popup_pir)?.entity as PIRPopup;
        if (gift is null) yield break;
        yield return PlayerStep.Wait(10);
        yield return PlayerStep.Shot("welcome-6-pop-in-popup.png");
        seen.cashBeforeGift = Cash;
        yield return PlayerStep.Tap(Centre(gift.claimButton!));
        yield return PlayerStep.Wait(150);
        seen.cashAfterGift = Cash;
        // Stays null when the claim left no cooldown under this id, which the test reports as a
        // failure.
        seen.pirCooldown = GameState.current.pirCooldowns.TryGetValue(CashGift.ID, out var cooldown) ? cooldown : null;

        // The vault, from the header's menu.
        var main = EngineObject.FindFirstObjectOfType<MainScreenView>()!;
        yield return PlayerStep.Tap(Centre(main.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Single(b => b.SceneObject.Name == "Menu Button")));
        foreach (var step in Until(() => UISystem.instance!.GetEntityByID(UIConstants.popup_menu) is { state: UIEntityState.visible }, 120)) yield return step;
        var menu = UISystem.instance!.GetEntityByID(UIConstants.popup_menu)?.entity;
        if (menu is null) yield break;
        yield return PlayerStep.Shot("welcome-7-menu.png");
        yield return PlayerStep.Tap(Centre(menu.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Single(b => b.SceneObject.Name == "menu/vault")));
        foreach (var step in Until(() => UISystem.instance!.GetEntityByID(UIConstants.popup_vault) is { state: UIEntityState.visible }, 120)) yield return step;
        seen.vaultOpened = UISystem.instance!.GetEntityByID(UIConstants.popup_vault) is not null;
        seen.vaultSeenCleared = !GameState.current.hasUnseenVaultChanges;
        yield return PlayerStep.Wait(10);
        yield return PlayerStep.Shot("welcome-8-vault.png");
        yield return PlayerStep.Back();
        yield return PlayerStep.Wait(20);
    }

    /// <summary>
    /// Call only after the session that takes the shot. A picture that cannot be decoded fails with
    /// the decoder's own message.
    /// </summary>
    private static ScreenPixels Screenshot(string name)
    {
        Assert.True(Engine.Assets.Png.PngDecoder.TryDecode(File.ReadAllBytes(Path.Combine(RepositoryPaths.Artifacts, name)), out var image, out var error), error);
        return new ScreenPixels(image);
    }

    /// <summary>
    /// Reads the wallet anew at each use, so each assignment into Seen is a snapshot of that
    /// moment.
    /// </summary>
    private static double Cash => GameState.current.GetCurrency(AirportCurrency.cash);
}
