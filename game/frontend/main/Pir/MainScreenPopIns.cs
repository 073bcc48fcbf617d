using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// What the main screen carries for its pop-ins: the pop-in reward prompt at the left edge above the
/// facility list, and the output label animator with its two label templates and their pool.
/// </summary>
public static class MainScreenPopIns
{
    // Between the wallet row and the first card, left of the buy multiplier, at a smaller scale.
    public const float PromptTop = MainScreenTemplate.ListTop - 6f;
    public const float PromptScale = 0.72f;

    public static void Attach(SceneObject screen)
    {
        var prompt = PIRPromptWidget.Build(screen, -270f + PIRPromptWidget.Size * PromptScale / 2 + 20f, PromptTop);
        prompt.Transform.LocalScale = new System.Numerics.Vector3(PromptScale, PromptScale, 1f);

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
