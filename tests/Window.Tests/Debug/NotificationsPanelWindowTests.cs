using System.Numerics;
using Engine.Device;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu's notification list over the main screen, through the real input path: Tab opens the menu,
/// the selector picks the Notifications panel, F9 pauses the game as leaving it would, and the still screen lists
/// the absent reminders the pause planned; F9 again brings the player back, and the list shows them cancelled.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class NotificationsPanelWindowTests
{
    private const uint F9Keysym = 0xffc6;

    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    private static NotificationsPanel? Panel => Menu?.FindPanel<NotificationsPanel>(null);

    private static List<string> ShownRows() =>
        Panel is { } panel ? [.. panel.rows.Where(r => r.SceneObject.ActiveInHierarchy).Select(r => r.text)] : [];

    private static int ShownAbsent() => ShownRows().Count(r => r.Contains("  Absent  notification_day_", StringComparison.Ordinal));

    private static int PendingAbsent() =>
        NotificationService.exists ? NotificationService.instance!.pendingNotifications.Values.Count(n => n.category == "Absent") : -1;

    [SkippableFact]
    public void Pausing_lists_the_planned_absent_reminders_and_coming_back_cancels_them()
    {
        using var window = WindowSession.Open("notifications");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        // The start's cancellations of what an earlier run left have run.
        script.Until("no absent reminder pending at the start", () => PendingAbsent() == 0, 120);
        script.Step(20);

        var menu = new DebugToolsWindowSteps(script);
        menu.OpenMenu();
        script.Step(5);
        menu.Panel("Notifications");
        script.Step(10);
        script.At(() =>
        {
            Assert.Equal("Notifications", Menu!.currentPanelLabel.text);
            Assert.Equal(0, ShownAbsent());
        });
        script.Shot("notifications-before.png");

        var pauseFrame = script.frame;
        script.Until("the paused game listing its three absent reminders", () => ApplicationInfo.IsPaused && ShownAbsent() == 3, 60);
        script.Step(10);
        script.At(() =>
        {
            Assert.True(ApplicationInfo.IsPaused, "F9 did not pause the game");
            Assert.Equal(3, PendingAbsent());
            var rows = ShownRows();
            Assert.Contains(rows, r => r.Contains("notification_day_7_lapse", StringComparison.Ordinal) && r.Contains(" UTC  ·  DefaultChannel", StringComparison.Ordinal));
        });
        script.Shot("notifications-paused.png");

        var resumeFrame = script.frame;
        script.Until("the absent reminders cancelled on return", () => !ApplicationInfo.IsPaused && PendingAbsent() == 0 && ShownAbsent() == 0, 120);
        script.Step(10);
        script.At(() =>
        {
            Assert.False(ApplicationInfo.IsPaused, "F9 did not resume the game");
            Assert.Contains(ShownRows(), r => r.Contains("  Vault  notification_vault_full", StringComparison.Ordinal));
        });
        script.Shot("notifications-returned.png");

        script.Capture(window, pointer => new KeyScript(pointer, keyboard!,
            [.. menu.keys, (pauseFrame, F9Keysym), (resumeFrame, F9Keysym)]));
    }
}
