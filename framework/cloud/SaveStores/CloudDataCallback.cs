namespace Vantor.Cloud;

/// <summary>The end of a cloud store request: true when it succeeded.</summary>
public delegate void CloudDataCallback(bool isSuccessful);
