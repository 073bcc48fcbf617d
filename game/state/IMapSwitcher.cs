using System.Collections;

namespace Orvia;

/// <summary>What an airport switch asks of the map loader; it registers itself as this service.</summary>
public interface IMapSwitcher
{
    /// <summary>A step routine that replaces the shown map by the current airport's.</summary>
    IEnumerator SwitchMap();
}
