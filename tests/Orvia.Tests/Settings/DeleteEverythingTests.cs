/*
 * The delete-everything popup is opened in a running game and driven through its input field and
 * its Confirm method. Whether anything was deleted is judged from outside the popup, by the save
 * lock and the copy in the local data store. Each test opens its own popup through Open, which
 * returns only once the popup is visible.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>Delete-everything: only the typed keyword wakes it, and a backend that cannot be told leaves every copy in place.</summary>
public sealed class DeleteEverythingTests : SettingsFixture
{
    private DeleteEverythingPopup Open()
    {
        var controller = UISystem.instance!.Spawn(UIConstants.popup_delete_everything)!;
        Assert.True(game.Game.RunUntil(() => controller.state == UIEntityState.visible, 120));
        Run(2);
        return (DeleteEverythingPopup)controller.entity!;
    }

    [Theory]
    [InlineData("DELETE", true)]
    [InlineData("delete", true)]
    [InlineData("DeLeTe", true)]
    [InlineData("DELETE ", false)]
    [InlineData(" DELETE", false)]
    [InlineData("DELET", false)]
    [InlineData("DELETED", false)]
    [InlineData("", false)]
    public void The_confirm_button_works_exactly_when_the_keyword_is_typed_in_any_letter_case(string typed, bool confirmable)
    {
        var popup = Open();

        popup.inputField!.Text = typed;

        Assert.Equal(confirmable, popup.confirmButton!.Interactable);
    }

    [Fact]
    public void Confirming_without_the_keyword_deletes_nothing()
    {
        var popup = Open();
        popup.inputField!.Text = "nope";

        // Calling Confirm directly goes past the disabled button, so the keyword has to be checked
        // in Confirm as well.
        popup.Confirm();
        Run(3);

        Assert.True(SaveSystem.instance!.saveLock.isUnlocked);
    }

    [Fact]
    public void A_backend_that_cannot_be_told_wipes_nothing_and_the_player_is_told()
    {
        // A save made first puts a copy in the local store, without which the later check for
        // stored data would prove nothing.
        SaveSystem.instance!.Save("test");
        Run(3);
        var popup = Open();
        popup.inputField!.Text = "DELETE";
        // With the support system gone, Confirm cannot pass the request on and has to take its
        // failure path.
        EngineObject.DestroyImmediate(Vantor.PlayerSupport.PlayerSupportSystem.instance!);

        popup.Confirm();
        Run(3);

        Assert.Equal(LocalizationSystem.localizer.Localize(DeleteEverythingPopup.FAILED_KEY),
            ui.ArgumentsOf(UIConstants.popup_simple_okay).GetValue<string?>(Vantor.UI.SimplePopup.PARAM_BODY_LABEL, null));
        Assert.NotNull(SaveSystem.instance.localDataStore!.GetStoredData());
        Assert.True(SaveSystem.instance.saveLock.isUnlocked);
        Assert.True(popup.confirmButton!.Interactable, "the player cannot try again");
    }
}
