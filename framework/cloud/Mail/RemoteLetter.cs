namespace Vantor.Cloud;

/// <summary>
/// A letter that came from the backend (the player's mail or the title news). Claiming it first
/// confirms the claim with the backend, so a letter is granted once only, then claims it as any letter.
/// </summary>
public class RemoteLetter : MultiLingualMailLetter
{
    public override bool confirmsClaimWithSender => true;

    /// <summary>Confirms through the backend's "ClaimMail" script; false, and the letter kept, when it refuses.</summary>
    public override void Claim(Action<bool>? callback)
    {
        if (!PlayerCloudDataSystem.exists)
        {
            callback?.Invoke(false);
            return;
        }
        PlayerCloudDataSystem.instance!.ClaimMail(guid.ToString("D"), confirmed =>
        {
            if (confirmed) base.Claim(callback);
            else callback?.Invoke(false);
        });
    }
}
