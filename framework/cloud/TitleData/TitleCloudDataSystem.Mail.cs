using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>The title news as mail: each news item's body is one letter.</summary>
public partial class TitleCloudDataSystem
{
    /// <summary>The letters of the news; the list is never missing, and empty after a failure.</summary>
    public virtual void GetTitleMail(Action<bool, List<RemoteLetter>> callback) =>
        GetTitleNews((success, news) =>
        {
            var letters = new List<RemoteLetter>();
            if (success && news is { Count: > 0 })
                foreach (var item in news)
                    if (ParseNewsIntoLetter(item) is { } letter) letters.Add(letter);
            callback(success, letters);
        });

    public virtual RemoteLetter? ParseNewsIntoLetter(TitleNewsItem item) => RemoteLetterReader.ReadOne(item.Body);

    public virtual void AddMailToMailSystem(List<RemoteLetter> letters)
    {
        if (!MailSystem.exists)
        {
            Log.Info($"{LogTag}No mail system to take {letters.Count} letter(s) from the title news");
            return;
        }
        foreach (var letter in letters)
        {
            if (titleMailIsPersistent) MailSystem.instance!.AddPersistentLetter(letter);
            else MailSystem.instance!.AddNonPersistentLetter(letter);
        }
    }
}
