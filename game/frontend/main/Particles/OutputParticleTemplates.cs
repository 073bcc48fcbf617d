using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// The two output label templates: a regular one in white on a soft shadow and a larger critical one
/// in orange. Both rise on screen (y grows upwards), slow down and fade.
/// </summary>
public static class OutputParticleTemplates
{
    public static OutputParticle Regular(SceneObject holder) => Build(holder, "Regular Output", 26, new Color(1f, 0.97f, 0.85f, 1f), 140f);

    public static OutputParticle Critical(SceneObject holder) => Build(holder, "Critical Output", 36, new Color(1f, 0.55f, 0.15f, 1f), 180f);

    private static OutputParticle Build(SceneObject holder, string name, float size, Color colour, float speed)
    {
        var obj = UIObject.Create(name, holder);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200, size + 10);
        var shadow = ScreenLayout.Text(ScreenLayout.Stretch("Shadow", obj, 0, -3, 3, 0), "", GameFonts.Title, size, new Color(0f, 0f, 0f, 0.45f), bold: true);
        var particle = obj.AddComponent<OutputParticle>();
        particle.label = ScreenLayout.Text(ScreenLayout.Stretch("Label", obj), "", GameFonts.Title, size, colour, bold: true);
        particle.shadowLabel = shadow;
        particle.initialVerticalSpeed = speed;
        particle.startDecelerationTime = 0.3f;
        particle.decelerationRate = 3f;
        particle.lifespan = 1.2f;
        particle.startFadeOutTime = 0.6f;
        particle.xOffsetRange = 24f;
        particle.yOffsetRange = 10f;
        obj.SetActive(false);
        return particle;
    }
}
