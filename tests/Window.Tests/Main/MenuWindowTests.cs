/*
 * Drives the booted game along a timetable of frames and checks two ways of answering the quit
 * prompt. A per-frame callback opens screens and stores what it finds in locals, while pointer and
 * key scripts wrapped around the runner supply the input. CaptureFrames plays the run, so the
 * assertions after it read locals that the callback has filled by then. One test answers no with
 * Escape, the other yes with the mouse's back button, and both use the same quit frames.
 */
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The game started as the app starts it: the menu opened as the main screen's menu button opens it,
/// its vault button tapped with the pointer (the vault popup opens and the menu leaves), Escape
/// closing the vault, then the quit prompt asked as the map screen's back key asks it, and Escape on
/// the prompt closing it with no: the game goes on.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MenuWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    /// <summary>
    /// The frames must keep this order, because each step needs what the one before it left behind.
    /// For example, the pointer's wait ends at 135, the vault is looked up at 175, and Escape
    /// follows at 180, once the vault has been recorded and captured.
    /// </summary>
    private const int MenuFrame = 90;
    private const int MenuShownFrame = 130;
    private const int VaultShownFrame = 175;
    private const int VaultEscapeFrame = 180;
    private const int QuitFrame = 220;
    private const int QuitShownFrame = 260;
    private const int QuitEscapeFrame = 265;
    private const int EndFrame = 300;

    [SkippableFact]
    public void The_menu_opens_the_vault_and_Escape_on_the_quit_prompt_closes_it()
    {
        using var window = WindowSession.Open("menu");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        UIEntityController? menu = null, vault = null, quit = null;
        string[] menuButtons = [];
        // Stays at -1 while no quit is requested; the guard in the callback keeps the first frame
        // that sees a request.
        var quitAt = -1;
        QuitGamePrompt? prompt = null;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == MenuFrame)
            {
                Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
                // Raised before the menu spawns, so that finding it false at the end shows it was
                // cleared during the run.
                GameState.current.hasUnseenVaultChanges = true;
                menu = UISystem.instance!.Spawn(UIConstants.popup_menu);
            }
            // The names keep the order in which the buttons are returned, and the later comparison
            // with the expected list checks that order too.
            if (frame == MenuShownFrame)
                menuButtons = [.. menu!.entity!.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Select(b => b.SceneObject.Name).Where(n => n.StartsWith("menu/", StringComparison.Ordinal))];
            if (frame == VaultShownFrame) vault = UISystem.instance!.GetEntityByID(UIConstants.popup_vault);
            if (frame == QuitFrame) QuitGamePrompt.Ask();
            if (frame == QuitShownFrame)
            {
                quit = UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game);
                prompt = quit?.entity as QuitGamePrompt;
            }
            if (quitAt < 0 && ApplicationInfo.QuitRequested) quitAt = frame;
        });
        // Has to run inside the tap's callback, because the menu is null until frame 90; Single
        // also fails the test if the button is missing or duplicated.
        SceneObject VaultButton() => menu!.entity!.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Single(b => b.SceneObject.Name == "menu/vault").SceneObject;
        var pointer = new ScriptedPointer(runner, new System.Numerics.Vector2(-10, -10))
            .Wait(MenuShownFrame + 5)
            .Tap(() => VaultButton().RequireRectTransform().WorldRect.Center);
        var shots = new Dictionary<int, string>
        {
            [MenuShownFrame] = "menu-1-open.png",
            [VaultShownFrame] = "menu-2-vault.png",
            [QuitShownFrame] = "menu-3-quit-prompt.png",
            [EndFrame - 1] = "menu-4-prompt-closed.png",
        };

        // The key script wraps the pointer script, which wraps the runner, so one run carries both
        // kinds of input. The two Escape frames, 180 and 265, each come five frames after a
        // popup's capture.
        window.CaptureFrames(shots, new EscapeKeyScript(pointer, keyboard!, VaultEscapeFrame, QuitEscapeFrame), EndFrame);

        // Only the buttons whose popup the game can show are offered.
        var screens = new[] { ("menu/settings", UIConstants.popup_game_settings), ("menu/options", UIConstants.popup_options_settings), ("menu/support", UIConstants.popup_support_settings), ("menu/mail", UIConstants.popup_mail), ("menu/vault", UIConstants.popup_vault) };
        // The expected names are filtered by the loaded templates, so a screen without a template
        // must also have no button.
        Assert.Equal(screens.Where(s => runtime.Templates.Contains(UITemplatePath.Of(s.Item2))).Select(s => s.Item1), menuButtons);
        Assert.Contains("menu/vault", menuButtons);
        Assert.Equal(UIEntityState.destroyed, menu!.state);
        Assert.NotNull(vault);
        Assert.Equal(UIEntityState.destroyed, vault!.state);
        Assert.False(GameState.current.hasUnseenVaultChanges);
        Assert.NotNull(quit);
        Assert.Equal(UIEntityState.destroyed, quit!.state);
        Assert.False(prompt!.result, "Escape answered the prompt with yes");
        Assert.True(quitAt < 0, $"Escape on the prompt quit the game at frame {quitAt}");
    }

    [SkippableFact]
    public void The_mouses_back_button_on_the_quit_prompt_leaves_the_game()
    {
        using var window = WindowSession.Open("menu-back-button");
        using var pointer = X11Pointer.TryOpen();
        Skip.If(pointer is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        QuitGamePrompt? prompt = null;
        var quitAt = -1;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == QuitFrame) QuitGamePrompt.Ask();
            if (frame == QuitShownFrame)
            {
                prompt = UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game)?.entity as QuitGamePrompt;
                // Sent on the frame that finds the prompt, after the lookup, so the reference is
                // held before the press can close it.
                Assert.True(pointer!.Send(X11Pointer.ThumbBackButton, down: true), "the back button could not be sent");
            }
            // Releasing one frame later makes a full click; the paced frames are the two that
            // follow the press, 261 and 262.
            if (frame == QuitShownFrame + 1) pointer!.Send(X11Pointer.ThumbBackButton, down: false);
            if (quitAt < 0 && ApplicationInfo.QuitRequested) quitAt = frame;
        }, paced: frame => frame is QuitShownFrame + 1 or QuitShownFrame + 2);

        window.CaptureFrames(new Dictionary<int, string> { [QuitShownFrame] = "menu-5-quit-prompt-back-button.png" }, runner, EndFrame);

        Assert.NotNull(prompt);
        Assert.True(prompt!.result, "the back button did not answer the prompt with yes");
        // The press travels through the X server, so the quit may come on any frame from 260 to
        // 290 inclusive; the untouched -1 falls outside the range and fails.
        Assert.InRange(quitAt, QuitShownFrame, QuitShownFrame + 30);
    }
}
