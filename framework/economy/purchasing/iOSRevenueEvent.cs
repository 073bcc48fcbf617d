/*
 * Extends the revenue event with one more receipt string, null until set.
 */
namespace Vantor;

public class iOSRevenueEvent : RevenueEvent
{
    public string? singleItemReceipt;
}
