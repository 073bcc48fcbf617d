using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.PopupCardLayout;
using static Orvia.Frontend.WelcomeBackPalette;

namespace Orvia.Frontend;

/// <summary>Builds the pop-in reward prompt: a round gift bubble with a "FREE" tag that a screen places where its top bar makes room.</summary>
public static class PIRPromptWidget
{
    public const float Size = 104;

    public static PIRPrompt Build(SceneObject parent, float x, float top)
    {
        var holder = ScreenLayout.Place("PIR Prompt", parent, x, top, Size, Size);
        var prompt = holder.AddComponent<PIRPrompt>();
        var widget = At("Widget", holder, 0, 0, Size, Size);
        prompt.widgetImage = Box("Bubble", widget, 0, 0, Size, Size, Hex("#8E5CFF"), Size / 2);
        // The bubble takes the tap for the whole widget.
        prompt.widgetImage.RaycastTarget = true;
        Box("Bubble Light", widget, 10, 8, Size - 20, Size / 2 - 4, Hex("#A98BFF"), Size / 2 - 10);
        Box("Box", widget, 28, 44, 48, 36, Hex("#FF5A7A"), 6);
        Box("Lid", widget, 24, 36, 56, 14, Hex("#FF7A94"), 5);
        Box("Ribbon", widget, 47, 36, 10, 44, Cash, 3);
        Box("Bow", widget, 38, 24, 28, 16, Cash, 8);
        var tag = Box("Tag", widget, 14, Size - 26, Size - 28, 26, Cash, 13);
        Text("Free", tag.SceneObject, 0, 0, Size - 28, 26, Vantor.LocalizationSystem.localizer.Localize("pir_prompt_free"), 15, Hex("#5A2A00"), bold: true);
        var button = widget.AddComponent<Button>();
        button.TargetGraphic = prompt.widgetImage;
        button.OnClick.AddListener(prompt.ViewPIR);
        prompt.rewardAnimTranform = widget.Transform;
        return prompt;
    }
}
