/*
 * Sets up what the mail tests share: a time system on a fixed clock, the mail system, an awarder
 * whose grants are recorded, and counters for the three letter messages. The constructor wires
 * these in order, and tests then act through Mail and read grants, Count or Saved. Dispose takes
 * the observers off the static messenger before the base teardown.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Mail;

/// <summary>A mailbox on a clock the test sets (none means the time is unknown), an awarder, and the mail messages counted.</summary>
public class MailFixture : EngineFixture, IMessageObserver
{
    public static readonly DateTime Now = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc);

    protected readonly FixedTimeProvider clock = new() { currentTime = Now };
    protected readonly AwardableService awarder = new();
    protected readonly List<(string? Reason, string? Source, string? Transaction)> grants = [];
    protected readonly Dictionary<string, int> messages = [];

    public MailFixture()
    {
        var time = Add<TimeSystem>(configure: t => t._activeTimeProviderName = FixedTimeProvider.NAME);
        // The provider has to be added before ChangeProvider can select it by name, and this is
        // done before the mail system exists so that it starts on the fixed time.
        time.AddTimeProvider(clock);
        time.ChangeProvider(FixedTimeProvider.NAME);
        Mail = Add<MailSystem>();
        ServiceProvider.DefaultProvider.AddService<IAwarder>(awarder);
        awarder.OnAwarded += (_, reason, source, transaction) => grants.Add((reason, source, transaction));
        foreach (var name in new[] { MailSystem.MESSAGE_LETTER_ADDED, MailSystem.MESSAGE_LETTER_READ, MailSystem.MESSAGE_LETTER_REMOVED })
            Messenger.RegisterObserver(name, this, () => messages[name] = messages.GetValueOrDefault(name) + 1);
    }

    protected MailSystem Mail { get; }

    /// <summary>
    /// A message that was not sent has no entry and counts as 0.
    /// </summary>
    protected int Count(string message) => messages.GetValueOrDefault(message);

    /// <summary>
    /// Without rules the letter gets null and not an empty list, and it carries one award of 10
    /// coins.
    /// </summary>
    protected static BasicMailLetter Letter(string title = "Hello", params TimeWindowRuleModel[] rules) => new()
    {
        titleText = title,
        bodyText = "Body",
        awardables = [new Awardable("coins", 10)],
        timeWindowRules = rules.Length == 0 ? null : [.. rules],
    };

    protected static TimeWindowRuleModel Rule(string kind, string arg) => new() { kind = kind, arg = arg };

    /// <summary>The mailbox saved into a fresh container and read back from its JSON, as a save file would be.</summary>
    protected PersistentData Saved()
    {
        var data = new PersistentData();
        Mail.SaveData(data);
        return JsonSerializer.DeserializeObject<PersistentData>(JsonSerializer.SerializeObject(data));
    }

    public override void Dispose()
    {
        Messenger.RemoveObserver(this);
        base.Dispose();
    }
}
