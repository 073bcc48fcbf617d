namespace Vantor.Analytics;

/// <summary>
/// The process-wide hub of analytics events: the registered consumers of each kind, the callbacks
/// that edit events and add common properties, and the stored records of recent events, which a consumer
/// that registers late is given in the order they were sent. Called on the main thread only.
/// </summary>
public static class AnalyticsService
{
    /// <summary>Whether parts of the game may ask the platform for the advertising identifier.</summary>
    public static bool canRequestAdvertisingIdentifier { get; set; } = true;

    /// <summary>How many events a fresh process stores.</summary>
    public const int DefaultMaximumEventRecords = 100;

    /// <summary>How many events are stored, custom and revenue together; 0 or less stores none and records no delivery.</summary>
    public static int maximumEventRecords { get; set; } = DefaultMaximumEventRecords;

    /// <summary>Whether <see cref="RegisterConsumer"/> hands a new consumer the stored events.</summary>
    public static bool sendPreviousEventsOnNewConsumer { get; set; } = true;

    private static readonly List<ICustomEventConsumer> customEventConsumers = [];
    private static readonly List<IRevenueEventConsumer> revenueEventConsumers = [];
    private static readonly LinkedList<EventRecord> eventRecords = new();
    private static CustomEventPreprocessor[] preprocessors = [];
    private static GetCommonEventProperties[] commonPropertySources = [];

    /// <summary>Callbacks are replaced as a whole, so a send already running keeps the list it started with.</summary>
    public static event CustomEventPreprocessor onCustomEventPreprocess
    {
        add => Swap(ref preprocessors, list => [.. list, value]);
        remove => Swap(ref preprocessors, list => Without(list, value));
    }

    public static event GetCommonEventProperties onGetCommonEventProperties
    {
        add => Swap(ref commonPropertySources, list => [.. list, value]);
        remove => Swap(ref commonPropertySources, list => Without(list, value));
    }

    internal static IReadOnlyList<ICustomEventConsumer> CustomEventConsumers => customEventConsumers;

    internal static IReadOnlyList<IRevenueEventConsumer> RevenueEventConsumers => revenueEventConsumers;

    internal static int PreprocessorCount => Volatile.Read(ref preprocessors).Length;

    internal static int CommonPropertySourceCount => Volatile.Read(ref commonPropertySources).Length;

    internal static int RecordCount => eventRecords.Count;

    /// <summary>The stored events, oldest first.</summary>
    public static IEnumerable<EventRecord> EventRecords => eventRecords;

    public static void RegisterCustomEventConsumer(ICustomEventConsumer consumer) => customEventConsumers.Add(consumer);

    public static void RegisterRevenueEventConsumer(IRevenueEventConsumer consumer) => revenueEventConsumers.Add(consumer);

    /// <summary>
    /// Adds the object to each consumer list whose interface it has, then, when <see cref="sendPreviousEventsOnNewConsumer"/>
    /// is set, hands it the stored events it consumes, oldest first, each with common properties made now.
    /// </summary>
    public static void RegisterConsumer(object consumer)
    {
        var custom = consumer as ICustomEventConsumer;
        var revenue = consumer as IRevenueEventConsumer;
        if (custom is not null) customEventConsumers.Add(custom);
        if (revenue is not null) revenueEventConsumers.Add(revenue);
        if (!sendPreviousEventsOnNewConsumer) return;
        // A copy: a consumer that logs while it is given the old events adds records behind them.
        foreach (var record in eventRecords.ToArray())
        {
            if (record is CustomEventRecord { consumerRecords: not null } customRecord)
            {
                if (custom is not null) Deliver(custom, customRecord, Volatile.Read(ref preprocessors));
            }
            else if (record is RevenueEventRecord { revenueEvent: { } purchase } revenueRecord && revenue is not null)
            {
                Deliver(revenue, purchase, revenueRecord.originalEventBody);
            }
        }
    }

    /// <summary>Removes the first listing from each consumer list; true when either held it.</summary>
    public static bool RemoveConsumer(object consumer)
    {
        var removed = consumer is ICustomEventConsumer custom && customEventConsumers.Remove(custom);
        if (consumer is IRevenueEventConsumer revenue && revenueEventConsumers.Remove(revenue)) removed = true;
        return removed;
    }

    /// <summary>Always drops the stored records (without disposing them).</summary>
    public static void ResetService(bool clearConsumers, bool clearPreprocessors)
    {
        if (clearConsumers)
        {
            customEventConsumers.Clear();
            revenueEventConsumers.Clear();
        }
        if (clearPreprocessors)
        {
            Volatile.Write(ref preprocessors, []);
            Volatile.Write(ref commonPropertySources, []);
        }
        ClearRecords();
    }

    public static void ClearRecords() => eventRecords.Clear();

    /// <summary>
    /// Hands the event to every custom-event consumer, each with its own copy of the properties: the sender's,
    /// then the common properties (read again per consumer), edited by the preprocessors, of which the first
    /// to answer false keeps the event from that consumer. A consumer that throws is logged and skipped.
    /// </summary>
    public static void LogCustomEvent(string eventName, Dictionary<string, object?>? eventProperties)
    {
        var record = new CustomEventRecord(eventName, eventProperties);
        if (maximumEventRecords > 0) RecordEvent(record);
        var running = Volatile.Read(ref preprocessors);
        // The length is read on each pass: a consumer may register another while it is given the event.
        for (var i = 0; i < customEventConsumers.Count; i++) Deliver(customEventConsumers[i], record, running);
    }

    /// <summary>Hands the purchase record to every revenue consumer with its own copy of the properties; no preprocessing.</summary>
    public static void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?>? eventProperties)
    {
        if (maximumEventRecords > 0) RecordEvent(new RevenueEventRecord(revenueEvent, eventProperties));
        for (var i = 0; i < revenueEventConsumers.Count; i++) Deliver(revenueEventConsumers[i], revenueEvent, eventProperties);
    }

    private static void Deliver(ICustomEventConsumer consumer, CustomEventRecord record, CustomEventPreprocessor[] running)
    {
        try
        {
            var properties = CreateNewDictionaryWithCommonProperties(record.originalEventBody);
            foreach (var preprocessor in running)
                if (!preprocessor(consumer, record.eventName, properties)) return;
            consumer.LogCustomEvent(record.eventName, properties);
            if (maximumEventRecords > 0) record.consumerRecords?.Add(new ConsumerRecord(consumer.GetType().Name, properties));
        }
        catch (Exception exception)
        {
            Engine.Diagnostics.Log.Exception(exception, $"[AnalyticsService] {consumer.GetType().Name} failed on \"{record.eventName}\"");
        }
    }

    private static void Deliver(IRevenueEventConsumer consumer, RevenueEvent revenueEvent, Dictionary<string, object?>? eventProperties)
    {
        try
        {
            consumer.LogRevenueEvent(revenueEvent, CreateNewDictionaryWithCommonProperties(eventProperties));
        }
        catch (Exception exception)
        {
            Engine.Diagnostics.Log.Exception(exception, $"[AnalyticsService] {consumer.GetType().Name} failed on a revenue event");
        }
    }

    /// <summary>A copy of the base properties with every common property over them, a later source winning.</summary>
    public static Dictionary<string, object?> CreateNewDictionaryWithCommonProperties(Dictionary<string, object?>? baseProperties)
    {
        var properties = baseProperties is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(baseProperties);
        foreach (var (name, value) in GetAllCommonEventProperties()) properties[name] = value;
        return properties;
    }

    /// <summary>Every source's pairs in the order the sources were added, read as the sequence is walked.</summary>
    public static IEnumerable<(string name, object? value)> GetAllCommonEventProperties()
    {
        foreach (var source in Volatile.Read(ref commonPropertySources))
            foreach (var pair in source()) yield return pair;
    }

    /// <summary>Stores the record at the end, disposing the oldest while more than <see cref="maximumEventRecords"/> are kept.</summary>
    internal static void RecordEvent(EventRecord record)
    {
        eventRecords.AddLast(record);
        while (eventRecords.Count > Math.Max(0, maximumEventRecords))
        {
            eventRecords.First!.Value.Dispose();
            eventRecords.RemoveFirst();
        }
    }

    private static void Swap<T>(ref T[] field, Func<T[], T[]> change)
    {
        T[] seen;
        do seen = Volatile.Read(ref field);
        while (Interlocked.CompareExchange(ref field, change(seen), seen) != seen);
    }

    private static T[] Without<T>(T[] list, T value) where T : Delegate
    {
        var at = Array.IndexOf(list, value);
        return at < 0 ? list : [.. list[..at], .. list[(at + 1)..]];
    }
}
