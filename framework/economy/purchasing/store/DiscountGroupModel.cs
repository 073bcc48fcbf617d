/*
 * Ties a discount group's id to its currency codes, an empty list by default.
 */
namespace Vantor;

public class DiscountGroupModel
{
    public HashedString? id;
    public List<HashedString> currencyCodes = [];
}
