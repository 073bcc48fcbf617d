using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The vault badge: on while the vault has grown since the player last opened it.</summary>
public class VaultIndicator : UIIndicator
{
    public override bool ShouldShow() => GameState.current.hasUnseenVaultChanges;
}
