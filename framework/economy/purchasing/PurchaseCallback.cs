/*
 * Hands a request's outcome to the processor's or buyer's handler.
 */
namespace Vantor;

public delegate void PurchaseCallback(PurchaseResult result);
