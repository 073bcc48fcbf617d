namespace Vantor;

/// <summary>Debug views of the texts: normal, every text empty, or every text shown as its key.</summary>
public enum TestMode
{
    normal = 0,
    empty = 1,
    localizationKeys = 2,
}
