using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A letter in full: the base texts, its rewards as widgets, the claim or delete caption, and the letter's own
/// header and footer pictures where it names them; without them the drawn ones stay.
/// </summary>
public class FullLetterView : BaseLetterView
{
    public const string KEY_CLAIM = "mail/claim";
    public const string KEY_DELETE = "mail/delete";
    public const string SPRITE_HEADER = "header";
    public const string SPRITE_FOOTER = "footer";

    public Image? headerImage;
    public Image? footerImage;
    public RewardWidgetSpawner? widgetSpawner;
    public SceneObject? widgetContainer;
    public AnyTextLabel? actionLabel;
    /// <summary>The button's face: green to claim, red to delete.</summary>
    public Image? actionImage;
    public Engine.Mathematics.Color claimColour = MailPalette.Claim, deleteColour = MailPalette.Delete;

    public override void Initialize(BasicMailLetter? letter)
    {
        base.Initialize(letter);
        var rewards = letter?.awardables is { Count: > 0 } items ? items : null;
        widgetContainer?.SetActive(rewards is not null);
        if (rewards is not null && widgetSpawner is not null && widgetContainer is not null)
        {
            foreach (var reward in rewards)
            {
                if (!reward.isHidden) widgetSpawner.InstantiateRewardWidget(reward, null, widgetContainer, false, null);
            }
        }
        actionLabel?.SetTextIfNotNull(LocalizationSystem.localizer.Localize(rewards is not null ? KEY_CLAIM : KEY_DELETE));
        if (actionImage is not null) actionImage.Color = rewards is not null ? claimColour : deleteColour;
        // Letters reloaded from the save are plain and carry no pictures of their own.
        if (letter is MailLetter withPictures)
        {
            RequestSprite(withPictures, SPRITE_HEADER, headerImage);
            RequestSprite(withPictures, SPRITE_FOOTER, footerImage);
        }
    }

    private static void RequestSprite(MailLetter letter, string id, Image? image)
    {
        if (image is null) return;
        letter.RequestSprite(id, sprite =>
        {
            if (sprite is null || !EngineObject.IsLive(image)) return;
            image.Sprite = sprite;
            image.Color = Engine.Mathematics.Color.White;
        });
    }
}
