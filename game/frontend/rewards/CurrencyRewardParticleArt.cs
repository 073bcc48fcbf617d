using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The reward flights' particles and their pools, drawn in code: per reward type a painted icon (a coin,
/// a cut gem, a star or a passenger) in the colours the wallet icons use.
/// </summary>
public static class CurrencyRewardParticleArt
{
    public const float ParticleSize = 40f;

    // Rim, face and highlight per reward type, in the order of the supported list.
    private static readonly (string rim, string face, string shine)[] palette =
    [
        ("#B7791F", "#F6C343", "#FFE58A"), // cash
        ("#5F3DC4", "#7950F2", "#D0BFFF"), // diamonds
        ("#1864AB", "#339AF0", "#A5D8FF"), // upgrade
        ("#C2410C", "#FD7E14", "#FFD8A8"), // customer
        ("#2B8A3E", "#40C057", "#B2F2BB"), // vaultCapacity
        ("#087F5B", "#12B886", "#96F2D7"), // inventoryItem
        ("#C92A2A", "#FA5252", "#FFC9C9"), // point
    ];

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
            particle.rewardObjects.Add(BuildArt(root, CurrencyRewardParticleAnimator.SupportedRewardTypes[i], palette[i]));
        return particle;
    }

    private static SceneObject BuildArt(SceneObject root, string rewardType, (string rim, string face, string shine) colours)
    {
        var (rim, face, shine) = (Hex(colours.rim), Hex(colours.face), Hex(colours.shine));
        var sprite = rewardType switch
        {
            "diamonds" => CurrencyIconPainter.Gem(rim, face, shine),
            "upgrade" or "point" => CurrencyIconPainter.Star(rim, face, shine),
            "customer" => CurrencyIconPainter.Passenger(rim, face, shine),
            _ => CurrencyIconPainter.Coin(rim, face, shine),
        };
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
