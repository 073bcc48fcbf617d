using System.Xml;
using Engine.Diagnostics;
using Vantor.Offers;
using Vantor.Tests.Support;

namespace Vantor.Tests.Offers;

/// <summary>
/// An offer service in a headless scene with a hand-set trusted time and a play-time tracker that
/// advances only when the test says so. Messages the service sends are recorded.
/// </summary>
public class OfferScene : EngineFixture
{
    public static readonly DateTime Start = new(2030, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    protected FixedTimeProvider Clock { get; } = new();
    protected TimeSystem Time { get; }
    protected ContinuousTimeTracker PlayTime { get; }
    protected OfferService Service { get; }
    protected List<(Offer Offer, bool IsReminder)> Announced { get; } = [];
    protected int UpdatesSent { get; private set; }

    private readonly Listener listener = new();

    public OfferScene()
    {
        Time = Add<TimeSystem>(configure: t =>
        {
            t._activeTimeProviderName = FixedTimeProvider.NAME;
            t.AddTimeProvider(Clock);
        });
        Time.ChangeProvider(FixedTimeProvider.NAME);
        Clock.currentTime = Start;
        PlayTime = Add<ContinuousTimeTracker>();
        // The tracker counts frames; the tests move play time by hand.
        PlayTime.Enabled = false;
        Service = Add<OfferService>();
        Messenger.RegisterObserver(OfferService.MESSAGE_NEW_OFFER_OR_REMINDER, listener, p =>
            Announced.Add((p!.GetValue<Offer?>(OfferService.PARAM_OFFER, null)!, p.GetValue(OfferService.PARAM_IS_REMINDER, false))));
        Messenger.RegisterObserver(OfferService.MESSAGE_OFFERS_UPDATED, listener, () => UpdatesSent++);
        Host.RunFrames(1);
    }

    /// <summary>An offer read from its element text, as a cascade or the save reads one.</summary>
    public static Offer Read(string xml) => XmlSerializer.DeserializeObject<Offer>(xml, Offer.TAG)!;

    public static string Write(ISerializableToXML value) => XmlSerializer.SerializeObject(value, indented: false, includeDeclaration: false);

    public static Offer Plain(string id, params string[] categories)
    {
        var offer = new Offer { id = id, orcID = "test" };
        foreach (var category in categories) offer.categories.Add(category);
        return offer;
    }

    protected string[] HeldIDs => [.. Service.offers.Select(o => o.id!.originalString)];

    protected bool Logged(string fragment) => Log.Contains(fragment);

    protected int Errors => Log.Sink.Lines.Count(l => l.Level >= LogLevel.Error);

    /// <summary>The offers saved and read back by a new service, as after a restart.</summary>
    protected static List<Offer> SaveAndReload(OfferService from, OfferService into)
    {
        var document = new PersistentData();
        from.SaveData(document);
        // Through JSON text, as the save file holds it.
        var json = JsonSerializer.SerializeObject(document);
        var reloaded = JsonSerializer.DeserializeObject<PersistentData>(json);
        Assert.Equal(PersistentLoadResolution.successful, into.LoadData(reloaded));
        return [.. into.offers];
    }

    private sealed class Listener : IMessageObserver;
}

/// <summary>A factory built by the test: it builds the purchasable or shop item it was given.</summary>
public sealed class FixedFactory<T>(HashedString id, Func<T?> build, bool malformed = false) : IFactory<T> where T : class
{
    public int Built { get; private set; }

    public HashedString id { get; } = id;

    public bool isMalformed { get; } = malformed;

    public Offer offer => null!;

    public T Construct()
    {
        Built++;
        return build()!;
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("PurchasableFactory");
        element.SetAttribute("id", id.originalString);
        return element;
    }
}

/// <summary>A requirement whose answer the test sets; counts how often it is asked.</summary>
public sealed class SwitchRequirement : XmlRequirement
{
    public bool answer = true;
    public int asked;
    public Func<bool>? onAsk;

    public SwitchRequirement()
    {
    }

    public SwitchRequirement(XmlNode node) : base(node) => answer = OfferXml.IsTrue(node.GetAttribute("answer", "true"));

    public override bool isSatisfied
    {
        get
        {
            asked++;
            return onAsk?.Invoke() ?? answer;
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(SwitchRequirement));
        element.SetAttribute("answer", OfferXml.FormatFlag(answer));
        return element;
    }
}
