using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// What the main screen carries for its pop-ins: the pop-in reward prompt at the left edge just below
/// the top bar, and the output label animator with its two label templates and their pool.
/// </summary>
public static class MainScreenPopIns
{
    public const float PromptTop = MainScreenTemplate.TopBarTop + MainScreenTemplate.TopBarHeight - 4f;

    public static void Attach(SceneObject screen)
    {
        PIRPromptWidget.Build(screen, -270f + PIRPromptWidget.Size / 2 + 14f, PromptTop);

        var particles = UIObject.Create("Output Particles", screen);
        particles.RequireRectTransform().Stretch();
        particles.SetActive(false);
        var animator = particles.AddComponent<OutputParticleAnimator>();
        var templates = UIObject.Create("Templates", particles);
        templates.SetActive(false);
        animator.regularParticlePrefab = OutputParticleTemplates.Regular(templates);
        animator.criticalParticlePrefab = OutputParticleTemplates.Critical(templates);
        var pool = UIObject.Create("Pool", particles);
        pool.RequireRectTransform().Stretch();
        animator.poolContainer = pool.Transform;
        particles.SetActive(true);
    }
}
