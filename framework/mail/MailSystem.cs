using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The player's in-game mailbox. Persistent letters are written into every save under
/// "persistentMail", so a letter and its rewards survive until the player deals with it.
/// </summary>
public class MailSystem : BehaviourSingleton<MailSystem>, IPersistentDataSource
{
    public const string SAVE_KEY_PERSISTENT_MAIL = "persistentMail";

    private List<BasicMailLetter> persistentLetters = [];

    public IReadOnlyList<BasicMailLetter> letters => persistentLetters;

    protected override void OnStart()
    {
        base.OnStart();
        if (SaveSystem.exists && !SaveSystem.instance!.dataSources.Contains(this)) SaveSystem.instance.RegisterDataSource(this);
    }

    /// <summary>Adds a letter that is kept in the save until it is removed.</summary>
    public void AddPersistentLetter(BasicMailLetter letter)
    {
        persistentLetters.Add(letter);
        Log.Info($"[MailSystem] Added the letter \"{letter.title}\" with {letter.awardables.Count} rewards");
    }

    public void SaveData(PersistentData persistentData) => persistentData.SaveObject(SAVE_KEY_PERSISTENT_MAIL, persistentLetters);

    public PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        persistentLetters = persistentData.LoadObject<List<BasicMailLetter?>?>(SAVE_KEY_PERSISTENT_MAIL, null)?.OfType<BasicMailLetter>().ToList() ?? [];
        return PersistentLoadResolution.successful;
    }
}
