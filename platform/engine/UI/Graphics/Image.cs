using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A colour or a sprite in the rectangle: simple, 9-sliced by the sprite's borders, or filled by an
/// amount. Without a sprite it is a solid (optionally rounded) panel. Its preferred size is the sprite's.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;
    private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Simple and filled sprites keep their aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced: whether the centre piece is drawn.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge (or, radial, the direction) filling starts from; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Radial fills turn clockwise (otherwise counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounded corners of a panel without a sprite, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => sprite is null ? 1f : sprite.PixelsPerUnit / Canvas.ReferencePixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rect) return;
        var size = sprite.Size / PixelsPerUnit;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;

    public float PreferredWidth => sprite is null ? 0f
        : type == ImageType.Sliced ? (sprite.Border.Left + sprite.Border.Right) / PixelsPerUnit
        : sprite.Size.X / PixelsPerUnit;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => sprite is null ? 0f
        : type == ImageType.Sliced ? (sprite.Border.Bottom + sprite.Border.Top) / PixelsPerUnit
        : sprite.Size.Y / PixelsPerUnit;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    protected internal override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        var tint = context.Tint(Color);
        var rect = context.ScreenRect;
        if (sprite is null)
        {
            if (type == ImageType.Filled) DrawFilledColor(list, rect, tint);
            else list.AddRoundedRect(rect, CornerRadius * MathF.Min(context.Scale.X, context.Scale.Y), tint);
            return;
        }

        switch (type)
        {
            case ImageType.Sliced when !sprite.Border.IsZero:
                ImageSlicing.DrawSliced(list, sprite, rect, tint, FillCenter, context.Scale / PixelsPerUnit);
                break;
            case ImageType.Filled:
                DrawFilledSprite(list, sprite, PreserveAspect ? Fit(rect, sprite.Size) : rect, tint);
                break;
            default:
                list.AddTexture(sprite.Texture, sprite.Rect, PreserveAspect ? Fit(rect, sprite.Size) : rect, tint);
                break;
        }
    }

    private void DrawFilledColor(UIDrawList list, Rect rect, Color tint)
    {
        if (fillAmount <= 0f) return;
        if (FillMethod == FillMethod.Radial360)
        {
            RadialFill.Draw(list, null, default, rect, tint, fillAmount, FillOrigin, FillClockwise);
            return;
        }
        list.AddRect(LinearPart(rect, fillAmount), tint);
    }

    private void DrawFilledSprite(UIDrawList list, Sprite image, Rect rect, Color tint)
    {
        if (fillAmount <= 0f) return;
        if (FillMethod == FillMethod.Radial360)
        {
            RadialFill.Draw(list, image.Texture, image.Rect, rect, tint, fillAmount, FillOrigin, FillClockwise);
            return;
        }
        var dest = LinearPart(rect, fillAmount);
        // The source is y down: the part at the bottom of the rectangle is at the bottom of the region.
        var s = image.Rect;
        var source = FillMethod == FillMethod.Horizontal
            ? (FillOrigin == 1
                ? new Rect(s.XMax - s.Width * fillAmount, s.Y, s.Width * fillAmount, s.Height)
                : new Rect(s.X, s.Y, s.Width * fillAmount, s.Height))
            : (FillOrigin == 1
                ? new Rect(s.X, s.Y, s.Width, s.Height * fillAmount)
                : new Rect(s.X, s.YMax - s.Height * fillAmount, s.Width, s.Height * fillAmount));
        list.AddTexture(image.Texture, source, dest, tint);
    }

    /// <summary>The filled part of the rectangle for the linear fill methods.</summary>
    private Rect LinearPart(Rect rect, float amount) => FillMethod == FillMethod.Horizontal
        ? (FillOrigin == 1
            ? new Rect(rect.XMax - rect.Width * amount, rect.Y, rect.Width * amount, rect.Height)
            : new Rect(rect.X, rect.Y, rect.Width * amount, rect.Height))
        : (FillOrigin == 1
            ? new Rect(rect.X, rect.YMax - rect.Height * amount, rect.Width, rect.Height * amount)
            : new Rect(rect.X, rect.Y, rect.Width, rect.Height * amount));

    private static Rect Fit(Rect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var fitted = size * scale;
        return new Rect(rect.Center.X - fitted.X / 2f, rect.Center.Y - fitted.Y / 2f, fitted.X, fitted.Y);
    }
}
