/*
 * Ties a registered system, fixed at construction, to its optional stopwatch and a separately
 * stored status.
 */
using System.Diagnostics;

namespace Vantor;

/// <summary>One registration with the loader.</summary>
public sealed class LoadableEntry
{
    public readonly ILoadableSystem system;
    public Stopwatch? stopwatch;

    internal LoadableEntry(ILoadableSystem system) => this.system = system;

    internal SystemStatus listedStatus;
}
