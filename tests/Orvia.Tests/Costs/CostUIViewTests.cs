/*
 * Checks the plain cost view on a hand-built object: a root with the view and a button, and a
 * label and an icon as children. Tests pass Initialize either a cost or a ready display model,
 * then read the label and button directly, or dispatch a refresh message to see whether the view
 * reacts. Each test case gets a fresh game and view, and Dispose ends that game.
 */
using Engine.UI;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Costs;

/// <summary>The framework's cost view: text, icon and button from the purchase system's display model.</summary>
public sealed class CostUIViewTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly CostUIView view;
    private readonly Label label;

    public CostUIViewTests()
    {
        Assert.True(game.RunUntilLoaded());
        var root = UIObject.Create("Cost");
        label = UIObject.Create("Text", root).With<Label>().GetComponent<Label>()!;
        view = root.AddComponent<CostUIView>();
        view.textLabel = new AnyTextLabel(label);
        view.iconImage = UIObject.Create("Icon", root).With<Image>().GetComponent<Image>();
        view.button = root.AddComponent<Engine.UI.Widgets.Button>();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_currency_without_metadata_shows_the_bare_amount_without_decimals_and_its_painted_icon()
    {
        view.Initialize(new SingleCurrencyCost("diamonds", 1234.6));

        // 1234.6 is rounded to 1235, with neither a thousands separator nor the shortened form.
        Assert.Equal("1235", label.Text);
        // No art is authored for the currency: the price still shows the icon the wallet shows.
        Assert.True(view.iconImage!.SceneObject.ActiveSelf);
        // Compares by reference, so the view and this call must receive the same texture object
        // for this currency and size.
        Assert.Same(Orvia.Frontend.CurrencyIcons.For("diamonds", 40f).Texture, view.iconImage.Sprite!.Texture);
        Assert.True(view.button!.Interactable);
        Assert.NotNull(view.currentCost);
    }

    [Fact]
    public void A_model_shown_on_its_own_keeps_its_refresh_observation_and_a_refresh_changes_nothing()
    {
        // "cost_free" is looked up as a localization key because isTextLocKey is true, which gives
        // "Free".
        view.Initialize(new CostUIModel(null, "cost_free", isPurchasable: false, isTextLocKey: true, refreshMessage: "priceChanged"));
        Assert.Equal("Free", label.Text);
        // The edit is a marker: if the refresh wrote the model's text again, "edited" would be
        // replaced by "Free".
        label.Text = "edited";

        Messenger.Dispatch("priceChanged");

        Assert.Equal("edited", label.Text);
        // The view was given a model and no cost, so there is no cost to remember or to rebuild
        // the model from.
        Assert.Null(view.currentCost);
        Assert.False(view.button!.Interactable);
    }

    [Fact]
    public void Clearing_forgets_the_cost_and_its_refresh_message()
    {
        var ads = new CountingProvider();
        AdvertisementService.AddProvider(ads);
        try
        {
            view.Initialize(new RewardedVideoCost());
            // Initialize may itself ask the provider, so the count is taken afterwards and only
            // questions after ClearState would raise it.
            var asked = ads.Asked;
            view.ClearState();
            Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
            Assert.Equal(asked, ads.Asked);
            Assert.Null(view.currentCost);
        }
        finally
        {
            AdvertisementService.RemoveProvider(ads);
        }
    }

    private sealed class CountingProvider : IRewardedVideoProvider
    {
        public int Asked { get; private set; }

        public bool isRewardedVideoAvailable
        {
            get
            {
                // Counting in the getter reveals a view that still listens, since refreshing a
                // video price means reading this property.
                Asked++;
                return true;
            }
        }

        public void ShowRewardedVideo(RewardedVideoRequest request) { }
    }
}
