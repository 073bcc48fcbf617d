using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A bottom-bar tab whose taps are reported only while its content (by default the core tutorial) is still locked.</summary>
public class OrviaTabCategory : EntityTabCategory
{
    public string disableContentLock = "tutorial/core";

    public override bool shouldSendUIInteractionEvents =>
        string.IsNullOrEmpty(disableContentLock) || !LockedContentSystem.IsLockOpen(disableContentLock);
}
