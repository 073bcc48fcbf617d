using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The tutorial's last card, built as the app registers it over the main screen after its real boot: the
/// captain who peeks over it stands clear of the header, the goal bar and the wallet strip (the counters the
/// player has just learnt to read), and the card stays above the bottom bar.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class TutorialDoneLayoutTests
{
    [Fact]
    public void The_captain_over_the_last_card_covers_no_counter_and_the_card_clears_the_bottom_bar()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            Assert.True(host.Runtime.Templates.TryGet(UITemplatePath.Of(UIConstants.popup_tutorial_done), out var build));
            var root = build();
            screen.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.Add(root);
            host.RunFrame();
            Rect Box(SceneObject from, string path) => (from.FindChild(path) ?? throw new Xunit.Sdk.XunitException($"no \"{path}\" under {from.Name}")).RequireRectTransform().WorldRect;

            // The captain's whole frame: whatever her layers draw stays inside it.
            var captain = Box(root, "Card Holder/Captain");
            foreach (var lit in new[] { "Safe Area/Header", "Safe Area/Top Bar", "Safe Area/Wallet" })
            {
                var box = Box(screen.SceneObject, lit);
                Assert.False(captain.Overlaps(box), $"the captain {captain} covers the main screen's {lit} {box}");
            }
            var card = Box(root, "Card Holder");
            var bar = HeadlessMainScreen.BottomBarRect();
            Assert.False(card.Overlaps(bar), $"the card {card} runs into the bottom bar {bar}");
            EngineObject.Destroy(root);
            host.RunFrame();
        });
    }
}
