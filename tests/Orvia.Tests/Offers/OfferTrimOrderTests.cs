using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Offers;

/// <summary>
/// Which offer goes when one too many is held: the framework's service drops the oldest; the game's
/// drops aircraft deals first, then offers selling nothing of their own, then the rest, oldest first.
/// </summary>
public sealed class OfferTrimOrderTests : IDisposable, IMessageObserver
{
    private readonly EngineScope engine = new();
    private readonly List<string> announced = [];

    public OfferTrimOrderTests() =>
        Messenger.RegisterObserver(OfferService.MESSAGE_NEW_OFFER_OR_REMINDER, this,
            p => announced.Add(p!.GetValue<Offer?>(OfferService.PARAM_OFFER, null)!.id!.originalString));

    public void Dispose() => engine.Dispose();

    /// <summary>"id:kind", kind d = aircraft deal, p = sells a purchasable of its own, - = neither.</summary>
    private static Offer Make(string entry)
    {
        var (id, kind) = (entry.Split(':')[0], entry.Split(':')[1]);
        var children = kind switch
        {
            "d" => "<Category key=\"aircraft_deal\" /><Category key=\"aircraft_deal_1_regional\" />",
            "p" => $"<PurchasableFactory id=\"{id}_p\" />",
            _ => "<Category key=\"bundle\" />",
        };
        return XmlSerializer.DeserializeObject<Offer>($"<Offer id=\"{id}\">{children}</Offer>", Offer.TAG)!;
    }

    /// <summary>Each row: the service, the held offers oldest first, the offer added, the one that goes.</summary>
    public static TheoryData<bool, string, string, string> Trims => new()
    {
        { false, "o1:d o2:- o3:p o4:- o5:- o6:- o7:- o8:- o9:- o10:-", "new:p", "o1" },
        { false, "o1:p o2:d o3:p o4:- o5:- o6:- o7:- o8:- o9:- o10:d", "new:d", "o1" },
        { true, "o1:p o2:- o3:d o4:- o5:d o6:- o7:- o8:- o9:- o10:-", "new:p", "o3" },
        { true, "o1:p o2:- o3:p o4:- o5:p o6:- o7:- o8:- o9:- o10:-", "new:d", "new" },
        { true, "o1:p o2:p o3:- o4:p o5:- o6:p o7:p o8:p o9:p o10:p", "new:-", "o3" },
        { true, "o1:p o2:p o3:p o4:p o5:p o6:p o7:p o8:p o9:p o10:p", "new:p", "o1" },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void Adding_an_eleventh_offer_drops_one_in_the_services_order(bool gameService, string held, string added, string dropped)
    {
        OfferService service = gameService ? engine.Add<OrviaOfferService>() : engine.Add<OfferService>();
        foreach (var entry in held.Split(' ')) service.offers.AddFirst(Make(entry));
        var expected = service.offers.Select(o => o.id!.originalString).Prepend(added.Split(':')[0]).Where(id => id != dropped).ToList();

        service.AddOffer(Make(added));

        Assert.Equal(expected, service.offers.Select(o => o.id!.originalString));
        // The offer just given is announced only when it stayed.
        Assert.Equal(dropped == "new" ? [] : ["new"], announced);
    }

    [Fact]
    public void At_load_the_game_trims_a_saved_list_longer_than_the_limit_in_its_order()
    {
        var service = engine.Add<OrviaOfferService>();
        service.maxOfferCount = 3;
        foreach (var entry in new[] { "a:p", "b:-", "c:d", "d:p", "e:-" }) service.offers.AddFirst(Make(entry));

        service.RevokeExtraOffers();

        Assert.Equal(["e", "d", "a"], service.offers.Select(o => o.id!.originalString));
    }
}
