using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Widens the stars pill leftwards out of its corner's place into the other corner's while no pill shows
/// there, so a count in the thousands keeps a readable size; it narrows back into its place as soon as
/// the other corner's pill shows, and both fit the tab side by side. It lives on the corner's holder,
/// which stays active while the pill shows and hides.
/// </summary>
public class ClaimPillWidth : BaseBehaviour
{
    /// <summary>The pill, stretched over its corner's place when narrow.</summary>
    public RectTransform? pill;
    public float narrowWidth;
    public float wideWidth;

    /// <summary>The pills of the other corner: while any of them shows, this one stays narrow.</summary>
    public List<SceneObject> otherPills = [];

    private float appliedWidth = float.NaN;

    public bool OtherCornerShows()
    {
        foreach (var pill in otherPills)
        {
            if (EngineObject.IsLive(pill) && pill.ActiveInHierarchy) return true;
        }
        return false;
    }

    protected override void OnLateUpdate() => Apply();

    public void Apply()
    {
        if (pill is null || !EngineObject.IsLive(pill.SceneObject)) return;
        var width = OtherCornerShows() ? narrowWidth : wideWidth;
        if (width == appliedWidth) return;
        appliedWidth = width;
        pill.OffsetMin = new Vector2(narrowWidth - width, pill.OffsetMin.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(pill);
    }
}
