/*
 * Adapts a polled engine request: the first read of asset after completion runs the conversion,
 * and later reads return that same object.
 */
using Engine.Assets;

namespace Vantor;

/// <summary>An engine load request seen as an <see cref="AssetRequest"/>, its result converted once done.</summary>
public sealed class EngineAssetRequest<T> : AssetRequest where T : class
{
    private readonly AssetLoadRequest<T> request;
    private readonly Func<T?, object?> convert;
    private bool converted;
    private object? result;

    public EngineAssetRequest(AssetLoadRequest<T> request, Func<T?, object?> convert)
    {
        this.request = request;
        this.convert = convert;
    }

    public override bool isDone => request.IsDone;

    public override object? asset
    {
        get
        {
            // An early read gives null without storing it, so a later read still gets the asset.
            if (!request.IsDone) return null;
            // A separate flag is needed because convert may return null, which must not make it
            // run again.
            if (!converted)
            {
                result = convert(request.Asset);
                converted = true;
            }
            return result;
        }
    }
}
