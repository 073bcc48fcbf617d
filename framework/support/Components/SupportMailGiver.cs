using Vantor.PlayerSupport.Actions;

namespace Vantor.PlayerSupport.Components;

/// <summary>Turns each "MailLetter" action into a persistent letter, keeping the action's GUID.</summary>
public class SupportMailGiver : SupportActionRunner<MailLetterAction>
{
    protected override string actionTag => MailLetterAction.Tag;

    public override void RunAction(MailLetterAction action)
    {
        if (!MailSystem.exists) return;
        MailSystem.instance!.AddPersistentLetter(CreateLetter(action));
        // Consumed whether or not the mail system kept it: a refused letter would be refused again.
        SupportProfile?.ConsumeAction(action);
    }

    public virtual BasicMailLetter CreateLetter(MailLetterAction action)
    {
        var language = LocalizationSystem.localizer.currentLanguage ?? "";
        return new BasicMailLetter
        {
            id = action.Guid,
            title = action.Titles.list.GetStringForLanguage(language, allowFallback: true),
            body = action.Bodies.list.GetStringForLanguage(language, allowFallback: true),
            isUserDeletable = true,
            awardables = [.. action.Awardables],
        };
    }
}
