using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_mail</c>: the visible letters of this airport, newest first, one row each; a row leaves when its
/// letter is removed, and the empty note shows once none is left. Letters arriving meanwhile wait for the next opening.
/// </summary>
public class MailPopup : UIEntityView, IMessageObserver
{
    /// <summary>Builds one row under the container.</summary>
    public Func<SceneObject, LetterListEntry>? letterTemplate;
    public SceneObject? letterContainer;
    public SceneObject? noMailRoot;
    public readonly List<LetterListEntry> letters = [];

    protected override void OnStart()
    {
        base.OnStart();
        BuildRows();
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_REMOVED, this, OnLetterRemoved);
    }

    /// <summary>The letters the list shows, in its order: the mail system's order kept among equal dates.</summary>
    public static List<BasicMailLetter> ListedLetters()
    {
        if (!MailSystem.exists) return [];
        return [.. MailSystem.instance!.allVisibleLetters.Where(IsForCurrentAirport).OrderByDescending(l => l.dateReceived)];
    }

    /// <summary>A letter without a category is for every airport; one with a category only for that airport.</summary>
    public static bool IsForCurrentAirport(BasicMailLetter letter) =>
        HashedString.IsNullOrEmpty(letter.category) || letter.category == GameState.current?.currentAirportID;

    private void BuildRows()
    {
        if (letterTemplate is not null && letterContainer is not null)
        {
            foreach (var letter in ListedLetters())
            {
                var row = letterTemplate(letterContainer);
                row.Initialize(letter);
                letters.Add(row);
            }
        }
        RefreshNoMail();
    }

    private void OnLetterRemoved()
    {
        if (!MailSystem.exists) return;
        var mail = MailSystem.instance!;
        for (var i = letters.Count - 1; i >= 0; i--)
        {
            var row = letters[i];
            if (row.letter is { } letter && !mail.IsExpiredOrDeleted(letter)) continue;
            EngineObject.Destroy(row.SceneObject);
            letters.RemoveAt(i);
        }
        RefreshNoMail();
    }

    private void RefreshNoMail() => noMailRoot?.SetActive(letters.Count == 0);
}
