using Engine.Animation;
using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>
/// One reward flight's settings and grant. A value record: each step routine of a flight holds its
/// own copy, and the GUID ties the copies, the parked reward and the status sets together.
/// </summary>
public record struct CurrencyAnimationConfig
{
    public const string DEFAULT_POOL_NAME = "Currency Particle Pool--Showcase";
    public const string DEFAULT_AWARD_REASON = "CurrencyRewardAnimation";

    public CurrencyAnimationConfig(CurrencyRewardAnimationType animationType)
    {
        this.animationType = animationType;
    }

    public Guid guid = Guid.NewGuid();
    public CurrencyRewardAnimationType animationType;
    public string rewardType = CurrencyRewardParticleAnimator.SupportedRewardTypes[0];
    public float timeDuration = 1.3f;
    public float initialScaleFactor = 1f;
    public float maxScaleFactor = 1f;
    public float minScaleFactor = 0.3f;
    public int totalNumberOfParticles = 7;
    public float batchDelay = 0.1f;
    public float rotationRange = 60f;
    public Transform? startTransform;
    public Transform? endTransform;
    public Animator? valueAnimator;
    public string? SfxOverride;
    public Animator? goalEntryAnimator;
    public GoalController? goalController;
    public bool isUsingWalletAdd;
    /// <summary>The amount was credited already: the flight only shows it and grants nothing on landing.</summary>
    public bool isAnimationOnly;
    public string awardKind = "currency";
    public string? awardTransactionID;
    public double awardQuantity;
    public string? awardComponents;
    public string awardReason = DEFAULT_AWARD_REASON;
    public string? awardSource;
    public bool pulseValueOnlyOnLastClaimed;
    public string poolName = DEFAULT_POOL_NAME;
    public AccelerationProgression accelerationProgression = AccelerationProgression.SmoothStep;
    public ScaleProgression scaleProgression = ScaleProgression.Default;
}
