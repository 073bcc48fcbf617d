using Engine.Scenes;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// The engine's UI components as clips animate them, registered once per process:
/// "position.x/y" of a rect transform is its anchored position; "color.r/g/b/a" and "alpha" the colour
/// of the object's first graphic (image, label, …); "canvasGroup.alpha"; "fillAmount" of an image.
/// </summary>
internal static class BuiltInAnimationBindings
{
    private static int registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        AnimationProperties.Register("position.x", target => AnchoredOrLocal(target, x: true));
        AnimationProperties.Register("position.y", target => AnchoredOrLocal(target, x: false));
        AnimationProperties.Register("color.r", target => GraphicColor(target, (c, v) => c with { R = v }));
        AnimationProperties.Register("color.g", target => GraphicColor(target, (c, v) => c with { G = v }));
        AnimationProperties.Register("color.b", target => GraphicColor(target, (c, v) => c with { B = v }));
        AnimationProperties.Register("color.a", target => GraphicColor(target, (c, v) => c with { A = v }));
        AnimationProperties.Register("alpha", target => GraphicColor(target, (c, v) => c with { A = v }));
        AnimationProperties.Register("canvasGroup.alpha", target => target.GetComponent<CanvasGroup>() is { } group ? v => group.Alpha = v : null);
        AnimationProperties.Register("fillAmount", target => target.GetComponent<Image>() is { } image ? v => image.FillAmount = v : null);
    }

    private static Action<float> AnchoredOrLocal(SceneObject target, bool x)
    {
        if (target.Transform is RectTransform rect)
            return x ? v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v } : v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v };
        var transform = target.Transform;
        return x ? v => transform.LocalPosition = transform.LocalPosition with { X = v } : v => transform.LocalPosition = transform.LocalPosition with { Y = v };
    }

    private static Action<float>? GraphicColor(SceneObject target, Func<Mathematics.Color, float, Mathematics.Color> change) =>
        target.GetComponent<Graphic>() is { } graphic ? v => graphic.Color = change(graphic.Color, v) : null;
}
