using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One pooled particle of a reward flight: one art child per supported reward type, of which
/// <see cref="Initalize"/> shows the flight's. Fresh from the pool it is invisible until initialised.
/// </summary>
public class CurrencyRewardParticle : PoolableObject
{
    public CanvasGroup? canvasGroup;
    public Collider2D? particleCollider;

    /// <summary>Art per reward type, in the order of <see cref="CurrencyRewardParticleAnimator.SupportedRewardTypes"/>.</summary>
    public List<SceneObject?> rewardObjects = [];

    public void Initalize(string rewardType)
    {
        Reset();
        Name = "CurrencyRewardParticle-" + rewardType;
        var index = CurrencyRewardParticleAnimator.IndexOfRewardType(rewardType);
        if (index >= 0 && index < rewardObjects.Count) rewardObjects[index]?.SetActive(true);
    }

    public void Reset()
    {
        foreach (var art in rewardObjects) art?.SetActive(false);
        SetVisible(true);
    }

    public override void OnExitPool()
    {
        base.OnExitPool();
        SetVisible(false);
    }

    public override void OnEnterPool()
    {
        base.OnEnterPool();
        SetVisible(false);
    }

    private void SetVisible(bool visible)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = visible ? 1f : 0f;
        if (particleCollider is not null) particleCollider.Enabled = visible;
    }
}
