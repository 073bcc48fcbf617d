/*
 * Classifies store products; a MasterInAppProductModel read without a "type" stays consumable, the
 * zero value.
 */
namespace Vantor;

public enum IapType
{
    consumable = 0,
    nonconsumable = 1,
    subscription = 2,
}
