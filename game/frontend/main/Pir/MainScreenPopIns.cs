using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// What the main screen carries for its pop-ins: the pop-in reward prompt beside the deal above the
/// facility list, and the output label animator with its two label templates and their pool.
/// </summary>
public static class MainScreenPopIns
{
    // Between the wallet row and the first card, beside the deal on the menu's row, at a smaller scale: over the
    // menu it hid the menu button while a gift waited.
    public const float PromptTop = MainScreenTemplate.ListTop - 6f;
    public const float PromptScale = 0.72f;
    public const float PromptX = MainScreenTemplate.DealX + AircraftDealButtonTemplate.RibbonWidth / 2f + 10f + PIRPromptWidget.Size * PromptScale / 2f;

    public static void Attach(SceneObject screen)
    {
        var prompt = PIRPromptWidget.Build(screen, PromptX, PromptTop);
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
