namespace Vantor.Analytics;

/// <summary>
/// The process-wide hub of analytics events: the registered consumers of each kind, the callbacks
/// that edit events and add common properties, and the stored records of recent events.
/// </summary>
public static class AnalyticsService
{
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

    public static void RegisterCustomEventConsumer(ICustomEventConsumer consumer) => customEventConsumers.Add(consumer);

    public static void RegisterRevenueEventConsumer(IRevenueEventConsumer consumer) => revenueEventConsumers.Add(consumer);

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
        var running = Volatile.Read(ref preprocessors);
        for (var i = 0; i < customEventConsumers.Count; i++)
        {
            var consumer = customEventConsumers[i];
            try
            {
                var properties = CreateNewDictionaryWithCommonProperties(eventProperties);
                var deliver = true;
                foreach (var preprocessor in running)
                {
                    if (preprocessor(consumer, eventName, properties)) continue;
                    deliver = false;
                    break;
                }
                if (deliver) consumer.LogCustomEvent(eventName, properties);
            }
            catch (Exception exception)
            {
                Engine.Diagnostics.Log.Exception(exception, $"[AnalyticsService] {consumer.GetType().Name} failed on \"{eventName}\"");
            }
        }
    }

    /// <summary>A copy of the base properties with every common property over them, a later source winning.</summary>
    public static Dictionary<string, object?> CreateNewDictionaryWithCommonProperties(Dictionary<string, object?>? baseProperties)
    {
        var properties = baseProperties is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(baseProperties);
        foreach (var source in Volatile.Read(ref commonPropertySources))
            foreach (var (name, value) in source()) properties[name] = value;
        return properties;
    }

    internal static void RecordEvent(EventRecord record) => eventRecords.AddLast(record);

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
