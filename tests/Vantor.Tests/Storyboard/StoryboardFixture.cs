/*
 * Provides the setup and the building blocks for storyboard tests. A test composes clips and
 * sequences, hands them to the system with Use, moves them on with Send, and then looks at the
 * controller, the messages heard or the saved data. Override places a player support profile where
 * the systems can look it up. The constructor must have run first, since it connects the
 * storyboard and the distraction monitor with each other.
 */
using Vantor.PlayerSupport;
using Vantor.Storyboard;
using Vantor.Tests.Support;

namespace Vantor.Tests.Storyboard;

/// <summary>
/// A storyboard system in a headless engine with a distraction monitor, given settings built in code. Clips wait
/// on message counters ("Message" numbers), so a test moves them on by dispatching the message.
/// </summary>
public class StoryboardFixture : EngineFixture
{
    protected readonly DistractionMonitor monitor;
    protected readonly StoryboardSystem storyboard;
    protected readonly List<string> heard = [];
    private readonly Observer observer = new();

    /// <summary>
    /// Has no members because the callback is passed separately; the messenger only needs an object
    /// to register it under.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    protected StoryboardFixture()
    {
        monitor = Add<DistractionMonitor>();
        AddLoader();
        // The monitor has to exist by now because the storyboard is given it while being
        // configured. The next line makes the link in the other direction, with the storyboard as
        // one of the monitor's blockers.
        storyboard = Add<StoryboardSystem>(configure: s => s.distractionMonitor = monitor);
        monitor.attentionBlockers.Add(storyboard);
    }

    /// <summary>Records the dispatches of the named messages, in order.</summary>
    protected void Listen(params string[] messages)
    {
        // Each pass of the loop has its own variable, so every callback records its own message
        // name.
        foreach (var message in messages) Messenger.RegisterObserver(message, observer, () => heard.Add(message));
    }

    /// <summary>"Message" counter ≥ count: holds once the message was dispatched that often.</summary>
    public static NumberConditionModel After(string message, int count = 1) => new()
    {
        lhsType = MessageNumber.DYNAMIC_NUMBER_ID, lhsArguments = message,
        rhsType = ConstantNumber.DYNAMIC_NUMBER_ID, rhsArguments = count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        comparison = MathComparisonOperator.greaterThanEquals,
    };

    /// <summary>
    /// Conditions are joined with "or", so with several of them the first to hold is enough.
    /// </summary>
    public static ClipConditionGroupInit When(params NumberConditionModel[] conditions) => new(ConditionGroup.Operation.or) { conditions = [.. conditions] };

    /// <summary>A simple clip that finishes on the message "{name}.done".</summary>
    public static StoryboardClipModel Clip(string name, bool persist = false) => new()
    {
        name = name,
        persistConditionStates = persist,
        finishConditions = When(After(name + ".done")),
        onStartMessages = [name + ".started"],
        onCompletedMessages = [name + ".completed"],
    };

    public static StoryboardSequenceModel Sequence(string name, params StoryboardClipModel[] clips) => new() { name = name, clips = [.. clips] };

    protected StoryboardSettings Use(params StoryboardSequenceModel[] sequences)
    {
        // Puts all sequences in a single group, in the order given. The settings are returned so
        // that a test can go on to change them.
        var settings = new StoryboardSettings { groups = [new StoryboardSequenceGroup { name = "story", sequences = [.. sequences] }] };
        storyboard.UseSettings(settings);
        return settings;
    }

    protected PersistentData Save()
    {
        var data = new PersistentData();
        storyboard.SaveData(data);
        return data;
    }

    /// <summary>Through the save's own form: written as JSON text and read back as the save file would be.</summary>
    public static PersistentData RoundTrip(PersistentData data)
    {
        // Keys are turned back into their original text, since the save is keyed by hashed
        // strings.
        var text = Newtonsoft.Json.JsonConvert.SerializeObject(data.ToDictionary(p => p.Key.originalString, p => p.Value), JsonSerializer.settings);
        var read = new PersistentData();
        // Values come back as JSON tokens, so loading has to convert them and cannot lean on the
        // live objects that SaveData stored.
        foreach (var (key, value) in Newtonsoft.Json.Linq.JObject.Parse(text)) read.SaveObject(key, value);
        return read;
    }

    /// <summary>
    /// Throws when no sequence has this id, which fails the test at the lookup.
    /// </summary>
    protected StoryboardSequenceController Controller(string id) => storyboard.Sequences.First(s => s.id?.originalString == id);

    protected static void Send(string message) => Messenger.Dispatch(message);

    /// <summary>A support profile holding one storyboard override.</summary>
    public sealed class Profile(StoryboardBehaviour behaviour) : IPlayerSupportProfile, IPlayerSupportProfileHolder
    {
        /// <summary>
        /// The behaviour is held as a plain number, so GetProperty has to turn it back into the
        /// enum.
        /// </summary>
        private readonly Dictionary<HashedString, object?> properties = new() { ["storyboardBehaviour"] = (int)behaviour };

        public bool consumed { get; private set; }

        /// <summary>
        /// Dirty and consumed are one flag here: ClearDirty resets both, but does not bring back a
        /// property that was consumed.
        /// </summary>
        public bool isDirty => consumed;

        public IPlayerSupportProfile? supportProfile => this;

        public void ClearDirty() => consumed = false;

        public T GetProperty<T>(HashedString key, T fallback)
        {
            if (!properties.TryGetValue(key, out var value)) return fallback;
            // An int asked for as an enum is converted directly; any other pairing goes through
            // the general cast, which is given the fallback.
            return typeof(T).IsEnum && value is int number ? (T)Enum.ToObject(typeof(T), number) : SmartDictionary.Cast(value, fallback);
        }

        public bool ConsumeProperty(HashedString key)
        {
            // Consuming removes the entry, so the override works once and later reads get their
            // fallback. A missing key returns false and leaves the profile unmarked.
            if (!properties.Remove(key)) return false;
            consumed = true;
            return true;
        }

        public void SetProperty<T>(HashedString key, T value) => properties[key] = value;

        public List<TAction> GetActions<TAction>(string tag) where TAction : class, ISupportAction => [];

        public bool ConsumeAction(ISupportAction action) => false;
    }

    protected Profile Override(StoryboardBehaviour behaviour)
    {
        var profile = new Profile(behaviour);
        // Registered under the holder interface, and the profile acts as its own holder. It is
        // returned so a test can check whether it was consumed.
        ServiceProvider.DefaultProvider.SetService<IPlayerSupportProfileHolder>(profile);
        return profile;
    }
}
