/*
 * Follows an asset from the constructor's verdict to its download's result.
 */
namespace Vantor.Sideloading;

public enum SLAssetState
{
    invalid = 0,
    waitingToDownload = 1,
    downloading = 2,
    downloaded = 3,
    downloadFailed = 4,
}
