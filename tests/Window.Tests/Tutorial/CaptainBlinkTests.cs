using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor.Paperdoll;

namespace Window.Tests;

/// <summary>
/// The tutorial's captain, a layered paperdoll, blinks: after the app's real boot her eyes-shut layer comes
/// from her loadout's art, stays hidden, and shows for a moment every few seconds. A character whose
/// loadout draws no shut eyes never blinks.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class CaptainBlinkTests
{
    /// <summary>Runs a paperdoll of that loadout for six seconds and counts the frames its blink layer showed.</summary>
    private static (int shownFrames, string? blinkSprite) Watch(Engine.Hosting.HeadlessHost host, MainScreenView screen, string loadout)
    {
        Assert.True(host.Runtime.Templates.TryGet(UITemplatePath.Of(UIConstants.popup_tutorial_done), out var build));
        var root = build();
        screen.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.Add(root);
        var captain = root.FindChild("Card Holder/Captain") ?? throw new Xunit.Sdk.XunitException("no captain on the tutorial's last card");
        var paperdoll = captain.GetComponent<PaperdollView>()!;
        host.RunFrame();
        paperdoll.InitializeWithLoadout(loadout, null);
        Assert.True(host.RunUntil(() => paperdoll.requestsRemaining == 0, 120), $"the {loadout} loadout did not load");
        var blink = paperdoll.layers.Single(l => l.layerID == TutorialTemplates.BlinkLayer).image!;
        var shown = 0;
        for (var frame = 0; frame < 360; frame++)
        {
            host.RunFrame();
            if (blink.SceneObject.ActiveInHierarchy) shown++;
        }
        var sprite = blink.Sprite?.Name;
        EngineObject.Destroy(root);
        host.RunFrame();
        return (shown, sprite);
    }

    [Fact]
    public void The_captain_blinks_every_few_seconds_and_a_character_without_shut_eyes_never_does()
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            var captain = Watch(host, screen, "captain");
            Assert.Equal("captain_blink", captain.blinkSprite);
            // Six seconds hold at least two blinks of a few frames each, and the eyes are open nearly all the time.
            Assert.InRange(captain.shownFrames, 2, 60);

            var ollie = Watch(host, screen, "ollie");
            Assert.Equal(0, ollie.shownFrames);
        });
    }
}

/// <summary>The captain on the tutorial's last card in the window, caught with her eyes shut mid-blink.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class CaptainBlinkWindowTests
{
    [SkippableFact]
    public void The_captain_on_the_last_card_shuts_her_eyes_when_she_blinks()
    {
        using var window = WindowSession.Open("captain-blink");
        var script = new TapScript(window.StartGame(), new System.Numerics.Vector2(270, 20));
        PaperdollBlinker? Blinker() => EngineObject.FindObjectsOfType<PaperdollBlinker>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.HasBlinkAssets());

        script.Step(260);
        script.At(() => Vantor.UISystem.instance!.Spawn(UIConstants.popup_tutorial_done, new Vantor.SmartDictionary()));
        script.Step(90);
        script.Shot("captain-0-eyes-open.png");
        var ready = false;
        script.At(() =>
        {
            // A blink on cue, so the frame after it shows the shut eyes.
            ready = Blinker() is { isBlinking: false } blinker;
            if (Blinker() is { isBlinking: false } b) b.StartRoutine(b.Blink());
        });
        script.Step(1);
        script.Shot("captain-1-blinking.png");
        var shut = false;
        script.At(() => shut = Blinker()?.blinkImages.Any(i => i.SceneObject.ActiveInHierarchy) == true);
        script.Step(2);
        script.Capture(window);

        Assert.True(ready, "no captain with shut eyes to blink on the last card");
        Assert.True(shut, "the captain's eyes did not shut");
    }
}
