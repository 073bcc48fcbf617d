using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The reward flights' particles and their pools: per reward type the icon the wallet shows for it.
/// </summary>
public static class CurrencyRewardParticleArt
{
    public const float ParticleSize = 40f;

    /// <summary>
    /// The flights' animator on a new object under <paramref name="parent"/>, aimed at the wallet icons
    /// (in the order of the supported reward types), with the showcase and aircraft-screen pools below it.
    /// </summary>
    public static CurrencyRewardParticleAnimator BuildAnimator(SceneObject parent, IReadOnlyList<Transform?> walletIcons, int initialPoolSize = 16)
    {
        var holder = UIObject.Create("Currency Reward Particle Animator", parent);
        holder.RequireRectTransform().Stretch();
        BuildPool(holder, CurrencyAnimationConfig.DEFAULT_POOL_NAME, initialPoolSize);
        BuildPool(holder, CurrencyRewardParticleAnimator.AIRCRAFT_POOL_NAME, initialPoolSize);
        var animator = holder.AddComponent<CurrencyRewardParticleAnimator>();
        animator.walletIconTransforms = [.. walletIcons];
        return animator;
    }

    /// <summary>A pool of particles named <paramref name="poolName"/>; its template waits inactive inside it.</summary>
    public static ObjectPool BuildPool(SceneObject parent, string poolName, int initialSize)
    {
        var poolObject = UIObject.Create(poolName, parent);
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<ObjectPool>();
        pool.template = BuildParticleTemplate(poolObject);
        pool.initialSize = initialSize;
        poolObject.SetActive(true);
        return pool;
    }

    /// <summary>An inactive particle with one art child per reward type.</summary>
    public static CurrencyRewardParticle BuildParticleTemplate(SceneObject parent)
    {
        var root = UIObject.Create("CurrencyRewardParticle", parent);
        root.SetActive(false);
        var rect = root.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(ParticleSize, ParticleSize);
        var particle = root.AddComponent<CurrencyRewardParticle>();
        particle.deactivateInPool = true;
        particle.canvasGroup = root.AddComponent<CanvasGroup>();
        particle.canvasGroup.BlocksRaycasts = false;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = ParticleSize / 2f;
        particle.particleCollider = collider;
        for (var i = 0; i < CurrencyRewardParticleAnimator.SupportedRewardTypes.Count; i++)
            particle.rewardObjects.Add(BuildArt(root, CurrencyRewardParticleAnimator.SupportedRewardTypes[i]));
        return particle;
    }

    private static SceneObject BuildArt(SceneObject root, string rewardType)
    {
        var sprite = CurrencyIcons.For(rewardType switch
        {
            "vaultCapacity" => CurrencyIcons.VaultCapacity,
            "inventoryItem" => CurrencyIcons.TimeWarp,
            _ => rewardType,
        }, ParticleSize);
        var art = UIObject.Create(rewardType, root).With<Image>(image =>
        {
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        });
        art.RequireRectTransform().Stretch();
        art.SetActive(false);
        return art;
    }
}
