namespace Vantor.Offers;

/// <summary>How a request cascade chooses among the offers it may give.</summary>
public enum CascadeBehaviour
{
    /// <summary>The first giveable offer in document order.</summary>
    first = 0,

    /// <summary>The offer whose purchasable was bought most recently.</summary>
    itemPurchasedMostRecently = 1,

    /// <summary>The offer whose purchasable was bought least recently; never bought counts as least recent.</summary>
    itemPurchasedLeastRecently = 2,

    /// <summary>The offer whose purchasable was viewed most recently.</summary>
    itemViewedMostRecently = 3,

    /// <summary>The offer whose purchasable was viewed least recently; never viewed counts as least recent.</summary>
    itemViewedLeastRecently = 4,
}
