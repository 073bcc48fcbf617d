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

    [Fact]
    public void A_cleared_save_shows_the_notice_and_holds_the_start_up_until_the_player_closes_it()
    {
        // A save too old to read arrives before the systems start: it is cleared and compensated.
        Assert.Equal(PersistentLoadResolution.useEmpty, GameStateService.instance!.LoadData(SaveOfFormat(13)));

        Assert.False(game.RunUntilLoaded(maxFrames: 240));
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
