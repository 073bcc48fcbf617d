using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Hides a switch between two entities behind a full-screen fade: fades to opaque, despawns the
/// entity it was given, and (when asked) fades back out and despawns itself.
/// </summary>
public class FadeInOutOverlay : UIEntityView
{
    public const string ARG_ENTITY_TO_DESPAWN = "entityToDespawn";

    public Graphic? background;

    /// <summary>Fading towards opaque when set, towards transparent otherwise.</summary>
    public bool shouldFadeIn;

    /// <summary>Alpha units per second.</summary>
    public int speed = 2;

    public Color newColor;
    public UIEntityController? entityToDespawn;
    public bool shouldDespawnAfterFadeOut;

    protected override void OnStart()
    {
        entityToDespawn = arguments.GetValue<UIEntityController?>(ARG_ENTITY_TO_DESPAWN, null);
        if (background is not null) newColor = background.Color;
    }

    protected override void OnUpdate()
    {
        var step = Time.DeltaTime * speed;
        if (shouldFadeIn)
        {
            if (newColor.A < 1f) newColor = newColor with { A = newColor.A + step };
            if (newColor.A >= 1f && entityToDespawn is not null)
            {
                if (UISystem.exists) UISystem.instance!.DespawnController(entityToDespawn, animate: true);
                entityToDespawn = null;
                if (shouldDespawnAfterFadeOut) shouldFadeIn = false;
            }
        }
        else
        {
            if (newColor.A > 0f) newColor = newColor with { A = newColor.A - step };
            if (newColor.A <= 0f)
            {
                entityToDespawn = null;
                if (shouldDespawnAfterFadeOut) Despawn(true);
            }
        }
        // Not clamped: the alpha may pass 1 or 0 by one frame's step, which the renderer clips.
        if (background is not null && background.IsAlive) background.Color = newColor;
    }

    public void DespawnEntityAndSelf(UIEntityController entityController)
    {
        shouldFadeIn = true;
        shouldDespawnAfterFadeOut = true;
        entityToDespawn = entityController;
    }
}
