using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Orvia.Startup;
using Platform.Services;
using Vantor;

namespace Window.Tests.Engagement;

/// <summary>
/// The engagement service's image message over the main screen, through the real input path: the install's first
/// launch shows none; on the next launch the main screen asks its decision point once the player's attention is
/// free, the default campaign script answers with the shop card, and its bright button opens the shop and closes
/// the card.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ImageMessageWindowTests
{
    private const string VisitLabel = "engagement/shop_tour/visit";

    private static SceneObject? Card() =>
        EngineObject.FindFirstObjectOfType<ImageMessageCard>()?.SceneObject.FindChild(ImageMessageCard.CardName);

    private static bool MainScreenLoaded() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true } && DeltaDnaApi.exists;

    private static bool ShopOpen() => EngineObject.FindFirstObjectOfType<ShopScreen>() is { SceneObject.ActiveInHierarchy: true };

    [SkippableFact]
    public void The_main_screens_image_message_shows_over_it_and_its_button_opens_the_shop()
    {
        using var window = WindowSession.Open("engagement-image-message");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", MainScreenLoaded, 900);
        // Long past the request's settling time: a first launch's card would be up by now.
        script.Step(360);
        script.At(() =>
        {
            Assert.Null(Card());
            // The next launch: a new session, and the game started again from its start scene.
            Identity.sessionID = Identity.CreateID(IdType.randomGUID);
            Assert.True(runtime.LoadScene(ResetScene.Name));
        });
        script.Step(5);
        script.Until("the main screen after the restart", MainScreenLoaded, 900);
        script.Until("the image message card", () => Card() is { ActiveInHierarchy: true }, 600);
        script.Step(20);
        script.At(() =>
        {
            var canvas = Card()!.Parent!.GetComponent<Engine.UI.Canvas>()!;
            Assert.Equal((DeltaDnaApi.ImageMessageCanvasName, DeltaDnaApi.ImageMessageSortOrder), (canvas.SceneObject.Name, canvas.SortOrder));
            Assert.True(DeltaDnaApi.instance!.isDistracted, "the shown card does not hold the player's attention");
            Assert.False(ShopOpen());
        });
        script.Shot("engagement-image-message.png");

        script.Tap("the card's Visit the shop button", () => Card()?.FindChild(ImageMessageCard.ButtonName(VisitLabel)));
        script.Until("the shop screen", ShopOpen, 120);
        script.Step(30);
        script.At(() =>
        {
            Assert.Null(EngineObject.FindFirstObjectOfType<ImageMessageCard>());
            Assert.DoesNotContain(UISystem.instance!.primaryDistractionMonitor!.distractions,
                d => d.originalString.EndsWith(DeltaDnaApi.ImageDistractionSuffix, StringComparison.Ordinal));
        });
        script.Shot("engagement-shop-opened.png");

        script.Capture(window);
    }
}
