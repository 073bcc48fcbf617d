using Engine.Scenes;
using Orvia.Frontend;

namespace Orvia;

/// <summary>
/// The facility icon atlas of an airport. Our icons are drawn in code, so the atlas hands out a
/// sprite that knows its id and draws that icon into a square holder.
/// </summary>
public sealed class FacilityIconAtlas(string name)
{
    public string Name { get; } = name;

    /// <summary>The icon of that id; none for an empty id.</summary>
    public FacilityIconSprite? GetSprite(string? iconID) => string.IsNullOrEmpty(iconID) ? null : new FacilityIconSprite(iconID);
}

/// <summary>One icon of the atlas.</summary>
public sealed record FacilityIconSprite(string IconID)
{
    public void DrawInto(SceneObject holder) => FacilityIconArt.Draw(holder, IconID);
}
