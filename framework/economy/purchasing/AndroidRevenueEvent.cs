/*
 * Adds receipt and purchase token strings to a revenue event.
 */
namespace Vantor;

public class AndroidRevenueEvent : RevenueEvent
{
    public string? receiptJson;
    public string? receiptSignature;
    public string? purchaseToken;
}
