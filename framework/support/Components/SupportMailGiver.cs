using Vantor.PlayerSupport.Actions;

namespace Vantor.PlayerSupport.Components;

/// <summary>Turns each "MailLetter" action into a persistent letter in all its languages, keeping the action's GUID.</summary>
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

    /// <summary>The action's letter in every language it gives, with its GUID, gifts, category and date.</summary>
    public virtual MultiLingualMailLetter CreateLetter(MailLetterAction action) => new()
    {
        guid = action.Guid,
        localizedTitleStrings = [.. action.Titles.list],
        localizedBodyStrings = [.. action.Bodies.list],
        isUserDeletable = true,
        awardables = [.. action.Awardables],
        category = action.Category ?? "",
        autoDisplayLocation = action.AutoDisplayLocation,
        dateSent = action.DateSent ?? default,
    };
}
