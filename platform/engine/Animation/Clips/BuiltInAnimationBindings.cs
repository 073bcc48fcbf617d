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
    // Made by the first caller while every other thread waits: a flag set before the bindings are in
    // would let a clip on another thread bind in between, find no "position.x" and skip its track.
    private static readonly Lazy<bool> registered = new(RegisterAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void EnsureRegistered() => _ = registered.Value;

    private static bool RegisterAll()
    {
        AnimationProperties.Add("position.x", target => AnchoredOrLocal(target, x: true));
        AnimationProperties.Add("position.y", target => AnchoredOrLocal(target, x: false));
        AnimationProperties.Add("color.r", target => GraphicColor(target, (c, v) => c with { R = v }));
        AnimationProperties.Add("color.g", target => GraphicColor(target, (c, v) => c with { G = v }));
        AnimationProperties.Add("color.b", target => GraphicColor(target, (c, v) => c with { B = v }));
        AnimationProperties.Add("color.a", target => GraphicColor(target, (c, v) => c with { A = v }));
        AnimationProperties.Add("alpha", target => GraphicColor(target, (c, v) => c with { A = v }));
        AnimationProperties.Add("canvasGroup.alpha", target => target.GetComponent<CanvasGroup>() is { } group ? v => group.Alpha = v : null);
        AnimationProperties.Add("fillAmount", target => target.GetComponent<Image>() is { } image ? v => image.FillAmount = v : null);
        return true;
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
