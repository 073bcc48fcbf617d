namespace Vantor;

/// <summary>Pays one kind of cost. Answers every request exactly once, at once or later.</summary>
public interface IPurchaseProcessor
{
    bool CanProcessPurchase(ICost? cost);
    void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback);
    CostUIModel GetCostUIModel(ICost? cost);
}
