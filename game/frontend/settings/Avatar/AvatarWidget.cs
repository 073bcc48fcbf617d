using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A portrait of the player's avatar; redraws on "avatar_change", and keeps its image when the avatar's sprite cannot be found.</summary>
public class AvatarWidget : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_AVATAR_CHANGE = "avatar_change";

    public RawImage? rawImage;

    protected override void OnStart()
    {
        base.OnStart();
        Refresh();
        Messenger.RegisterObserver(MESSAGE_AVATAR_CHANGE, this, Refresh);
    }

    public void Refresh()
    {
        if (rawImage is null) return;
        if (AvatarArt.Load(GameState.current.avatarSpriteName?.originalString) is { Texture: { } texture }) rawImage.Texture = texture;
    }
}
