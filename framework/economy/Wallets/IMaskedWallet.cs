namespace Vantor;

/// <summary>The raw, masked view of a wallet that its saved form reads and writes.</summary>
internal interface IMaskedWallet
{
    bool CapInfinity { get; set; }
    long Salt { get; set; }
    IEnumerable<(string Key, long Masked)> MaskedEntries { get; }
    void SetMasked(object key, long masked);
}
