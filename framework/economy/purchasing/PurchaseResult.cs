namespace Vantor;

/// <summary>The answer to one request; error code 0 means success.</summary>
public class PurchaseResult
{
    public readonly PurchaseRequest request;
    public RevenueEvent? revenueEvent;

    /// <summary>A processor clears this when the purchase system must not grant the contents.</summary>
    public bool shouldAwardContents = true;
    public int errorCode;
    public string? errorMessage;

    /// <summary>The expanded items actually granted; empty unless contents were granted.</summary>
    public List<Awardable> itemsAwarded = [];

    public PurchaseResult(PurchaseRequest request)
    {
        this.request = request;
    }

    public PurchaseResult(PurchaseRequest request, (int code, string? message) error) : this(request)
    {
        this.error = error;
    }

    public (int code, string? message) error
    {
        get => (errorCode, errorMessage);
        set => (errorCode, errorMessage) = value;
    }

    public bool isSuccessful => errorCode == 0;
}
