/*
 * Reduces a material's stencil properties to the few cases the UI draws: an optional write of one
 * value, and a test that is Always, Never, Equal or NotEqual. MaterialDrawValues keeps the result
 * until the material's version changes, and MaterialDrawing turns it into commands. Unsupported
 * settings are reported and replaced, so the graphic is still handled.
 */
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a graphic's draw uses the stencil, read from its rendering material's stencil properties.</summary>
internal readonly record struct StencilUse(bool Writes, int WriteValue, StencilComparison Test, int TestReference, bool DrawsColor)
{
    /// <summary>
    /// Shared by all threads and only touched under its lock.
    /// </summary>
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public bool UsesStencil => Writes || Test is StencilComparison.Equal or StencilComparison.NotEqual;

    public static StencilUse Of(Material material)
    {
        var reference = Math.Clamp(material.GetInt(MaterialPropertyNames.Stencil), 0, 255);
        var writeMask = Math.Clamp(material.GetInt(MaterialPropertyNames.StencilWriteMask), 0, 255);
        var readMask = Math.Clamp(material.GetInt(MaterialPropertyNames.StencilReadMask), 0, 255);
        // Any non-zero mask counts as drawing colour; single channels are not told apart.
        var drawsColor = material.GetInt(MaterialPropertyNames.ColorMask) != 0;

        var operation = (StencilOperation)material.GetInt(MaterialPropertyNames.StencilOp);
        var writes = writeMask != 0 && operation is StencilOperation.Replace or StencilOperation.Zero;
        if (operation is not (StencilOperation.Keep or StencilOperation.Replace or StencilOperation.Zero))
            ReportOnce(material, $"stencil operation {operation}");
        // Replace writes the masked reference, so reference 5 with mask 3 writes 1; Zero writes 0.
        var writeValue = operation == StencilOperation.Replace ? reference & writeMask : 0;

        var test = (StencilComparison)material.GetInt(MaterialPropertyNames.StencilComp);
        switch (test)
        {
            case StencilComparison.Equal or StencilComparison.NotEqual or StencilComparison.Never:
                break;
            case StencilComparison.Always or StencilComparison.Disabled:
                // Disabled becomes Always, so callers have one value to check for no test.
                test = StencilComparison.Always;
                break;
            default:
                ReportOnce(material, $"stencil comparison {test}");
                test = StencilComparison.Always;
                break;
        }
        return new StencilUse(writes, writeValue, test, reference & readMask, drawsColor);
    }

    private static void ReportOnce(Material material, string what)
    {
        // The key is name and problem, so materials sharing a name share one warning.
        lock (reported)
            if (!reported.Add(material.Name + "|" + what)) return;
        Log.Warning($"[StencilUse] Material \"{material.Name}\" asks for {what}, which the UI does not draw; it is ignored.");
    }
}
