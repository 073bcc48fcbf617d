using Engine.Animation;
using Engine.Scenes;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The stamp that slams down on a claimed milestone. Its animation's events shake the record, thud, and
/// finally land the stamp on its milestone and remove the animation.
/// </summary>
public class AchievementStampAnimation : BaseBehaviour
{
    public const string TRIGGER_STAMP = "Stamp";
    public const string STAMP_SOUND_EVENT = "{0c7d4f52-6b1e-4a57-9d0e-3a2f61b5e101}";

    public AchievementStampItem? _item;
    public Animator? _animator;
    public ObjectShake? ShakingObject;
    public ScrollRect? _scrollRect;

    /// <summary>The animation landed its stamp and is gone.</summary>
    public bool hasLanded { get; private set; }

    public void Shake() => ShakingObject?.Shake();

    public void NewStampSfx() => RankUpHelper.PlaySound(STAMP_SOUND_EVENT);

    public void DestroySelf()
    {
        if (hasLanded) return;
        hasLanded = true;
        if (_item is not null && _item.IsAlive)
        {
            _item.SetStampSprite();
            _item.UpdateDisplay();
            _item.UpdateStampSetColour(_item._stampColour);
            _item.PlayAllClaimedAnimationEvent();
        }
        if (_scrollRect is not null && _scrollRect.IsAlive) _scrollRect.Enabled = true;
        ShakingObject = null;
        EngineObject.Destroy(SceneObject);
    }
}
