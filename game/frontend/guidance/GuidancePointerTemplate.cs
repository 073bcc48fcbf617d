using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// The guidance pointer: the tutorial's nodding hand, pointing up, centred in a box of its own size so
/// guidance can set it just outside a side or corner of its target and turn it towards it. It never takes
/// a tap: the object it points at does.
/// </summary>
public static class GuidancePointerTemplate
{
    public const string TemplatePath = "UI/Guidance Pointer";

    public static void Register(TemplateRegistry templates) => templates.Register(TemplatePath, Build);

    public static SceneObject Build()
    {
        var root = UIObject.Create("Guidance Pointer", null);
        var rect = root.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(64f, 96f);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var hand = TutorialTemplates.PointingHand(root);
        hand.AnchorMin = hand.AnchorMax = new Vector2(0.5f, 1f);
        hand.AnchoredPosition = Vector2.Zero;
        hand.SceneObject.SetActive(true);
        return root;
    }
}
