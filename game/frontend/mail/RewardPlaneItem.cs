using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

/// <summary>
/// One plane of the event statistics' reward row: it holds the image the plane's bundle icon loads into, and
/// draws the plane in code beneath it, so the row shows each rank's plane where the bundle has no picture.
/// </summary>
public class RewardPlaneItem : BaseBehaviour
{
    public AssetBundledImage? _planeImage;

    /// <summary>Where the drawn plane goes (a square), under the bundle image.</summary>
    public SceneObject? _drawnPlane;

    private bool followingImage;

    /// <summary>The image to load the plane's icon into; from then on its picture, once shown, covers the drawn plane.</summary>
    public AssetBundledImage? GetPlaneImage()
    {
        if (_planeImage is not null && !followingImage)
        {
            _planeImage.onSpriteChanged += OnSpriteChanged;
            followingImage = true;
        }
        return _planeImage;
    }

    /// <summary>Draws that variant, greyed under a padlock when it is still locked; the bundle picture, once it arrives, covers it.</summary>
    public void DrawPlane(AircraftModel? model, AircraftVariantModel variant, bool locked)
    {
        if (_drawnPlane is null) return;
        AircraftIconArt.Draw(_drawnPlane, model, variant, locked);
        drawn = (model?.id?.originalString, variant.rank, locked);
    }

    /// <summary>The aircraft, rank and lock drawn, none before a plane is drawn.</summary>
    public (string? aircraftID, int rank, bool locked)? drawn { get; private set; }

    private void OnSpriteChanged(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        // A transparent image until a picture arrives keeps the drawn plane visible.
        image.Color = sprite is null ? new Color(1f, 1f, 1f, 0f) : Color.White;
        _drawnPlane?.SetActive(sprite is null);
    }
}
