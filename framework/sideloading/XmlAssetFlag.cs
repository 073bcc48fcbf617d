/*
 * Marks how start-up treats an asset; both bits together make 3.
 */
namespace Vantor.Sideloading;

[Flags]
public enum XmlAssetFlag
{
    none = 0,
    required = 1,
    automaticallyDownload = 2,
}
