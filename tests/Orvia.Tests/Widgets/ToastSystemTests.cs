using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Widgets;

public sealed class ToastSystemTests : IDisposable
{
    private readonly GameStart game = new();

    public void Dispose() => game.Dispose();

    private static PersistentData SaveOfFormat(int format) => new() { saveFormat = format };

    private static bool OnlyTheNoticeHoldsTheStart() =>
        ToastSystem.instance is { systemStatus: SystemStatus.initializing }
        && UISystem.instance!.GetEntityByID(UIConstants.popup_save_cleared) is { state: UIEntityState.visible }
        && SystemLoader.instance!.allLoadableEntries.All(entry =>
            entry.system is ToastSystem || entry.system.systemStatus is SystemStatus.ready or SystemStatus.failed);

    [Fact]
    public void A_cleared_save_shows_the_notice_and_holds_the_start_up_until_the_player_closes_it()
    {
        // A save too old to read arrives before the systems start: it is cleared and compensated.
        Assert.Equal(PersistentLoadResolution.useEmpty, GameStateService.instance!.LoadData(SaveOfFormat(13)));

        // Without the hold the start would end the frame after every other system is ready: wait for that
        // moment, then run well past it.
        Assert.True(game.RunUntil(OnlyTheNoticeHoldsTheStart));
        Assert.False(game.RunUntil(() => SystemLoader.instance!.isLoadingComplete, maxFrames: 240, maxSeconds: 0));
        var notice = UISystem.instance!.GetEntityByID(UIConstants.popup_save_cleared);
        Assert.NotNull(notice);
        Assert.Equal(UIEntityState.visible, notice!.state);
        Assert.Equal(SystemStatus.initializing, ToastSystem.instance!.systemStatus);

        ((SimplePopup)notice.entity!).ReturnResult(true);
        Assert.True(game.RunUntilLoaded());
        Assert.Equal(SystemStatus.ready, ToastSystem.instance.systemStatus);
    }

    [Fact]
    public void A_readable_save_starts_without_a_notice()
    {
        Assert.True(game.RunUntilLoaded());
        Assert.Equal(SystemStatus.ready, ToastSystem.instance!.systemStatus);
        Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_save_cleared));
    }
}
