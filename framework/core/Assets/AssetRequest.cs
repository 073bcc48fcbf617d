namespace Vantor;

/// <summary>An asset load in progress; the loader's step routine waits for <see cref="isDone"/>.</summary>
public class AssetRequest
{
    public virtual bool isDone { get; protected set; }

    public virtual object? asset { get; protected set; }

    /// <summary>A request that finished when it was made (built-in resources are read at once).</summary>
    public static AssetRequest Completed(object? asset) => new() { isDone = true, asset = asset };
}
