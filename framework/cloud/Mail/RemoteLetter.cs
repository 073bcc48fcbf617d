using Newtonsoft.Json.Linq;

namespace Vantor.Cloud;

/// <summary>
/// A letter that came from the backend (the player's mail or the title news), kept whole as its
/// JSON so that the mail system can read every member of it. Claiming it first confirms the claim
/// with the backend, so a letter is granted once only.
/// </summary>
public sealed class RemoteLetter
{
    public RemoteLetter(JObject json)
    {
        this.json = json;
        guid = Guid.TryParse((string?)json["guid"], out var id) ? id : Guid.NewGuid();
    }

    public JObject json { get; }

    public Guid guid { get; }

    public string guidText => guid.ToString("D");

    /// <summary>
    /// Confirms the claim through the backend's "ClaimMail" script, then lets the mail system grant
    /// the letter; false, and the letter kept, when either refuses or there is no cloud data system.
    /// </summary>
    public void Claim(Action<bool>? callback)
    {
        if (!PlayerCloudDataSystem.exists)
        {
            callback?.Invoke(false);
            return;
        }
        PlayerCloudDataSystem.instance!.ClaimMail(guidText, confirmed =>
        {
            if (!confirmed || RemoteMailInbox.Find() is not { } inbox) callback?.Invoke(false);
            else inbox.ClaimLetter(this, callback);
        });
    }
}
