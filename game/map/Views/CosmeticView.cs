using Engine.Scenes;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia;

/// <summary>A point on an item's art where a building animation plays.</summary>
public sealed class CloudAnchorPoints
{
    public Transform? anchor;

    /// <summary>Whether the animation at this point shows the facility's earnings multiplier.</summary>
    public bool showMultiplier;
}

/// <summary>The parts of an item's art that its map view drives; set by the item's template.</summary>
public class CosmeticView : BaseBehaviour
{
    /// <summary>The button over the art; its rectangle is the item's main image.</summary>
    public Button? ButtonReference;

    /// <summary>Where the arrow icon stands, in the art's local space.</summary>
    public Transform? arrowPosition;

    public BlinkAnimation? blinkAnimation;

    /// <summary>The start, idle and end clips of a resettable cosmetic's art; none for other items.</summary>
    public CosmeticAnimationTrigger? CustomAnimationTrigger;

    public List<CloudAnchorPoints> cloudAnchorPoints = [];
}

/// <summary>What a map item view passes with its click: the view that was tapped.</summary>
public sealed class ViewClickedEventArgs : EventArgs
{
    public ViewClickedEventArgs(Transform transform)
    {
        this.transform = transform;
    }

    public Transform transform { get; }
}
