/*
 * Checks the defaults that BaseAwardableHandler gives its subclasses: accepting items by kind and
 * refusing expansion. KindHandler supplies the remaining overrides with empty bodies, so the
 * results come from the base class.
 */
namespace Vantor.Tests.Economy;

public class BaseAwardableHandlerTests
{
    // Not importable: it needs a constructor argument, which the awarder bootstrap cannot give.
    [ImportableType(ImportableTypeMethod.typeOnly)]
    private sealed class KindHandler(HashedString? kind) : BaseAwardableHandler(kind)
    {
        public override void Award(Awardable item, AwardContext context)
        {
        }

        public override double GetAmountOwned(Awardable item) => 0;
    }

    /// <summary>
    /// The kinds must be equal with letter case included. A handler with a null kind accepts only
    /// an item whose kind is also null, so it does not act as a catch-all.
    /// </summary>
    [Theory]
    [InlineData("currency", "currency", true)]
    [InlineData("currency", "Currency", false)]
    [InlineData("currency", null, false)]
    [InlineData(null, "currency", false)]
    [InlineData(null, null, true)]
    public void AHandlerAcceptsItsKindByHash(string? handlerKind, string? itemKind, bool expected)
    {
        var handler = new KindHandler(handlerKind);
        Assert.Equal(expected, handler.CanHandle(new Awardable(itemKind, 1)));
    }

    [Fact]
    public void AHandlerIsNotExpandableAndRefusesToExpand()
    {
        var handler = new KindHandler("currency");
        var item = new Awardable("currency", 1);

        Assert.False(handler.IsExpandable(item));
        // Callers have to ask IsExpandable first, since calling Expand on a handler that keeps the
        // default throws.
        Assert.Throws<NotImplementedException>(() => handler.Expand(item));
    }
}
