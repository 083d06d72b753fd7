using TapRally.Engine.Rendering;

namespace TapRally.Engine.UI;

/// <summary>A sprite drawn over its rectangle (a plain coloured rectangle without one), optionally filled in part.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>A radial fill grows clockwise (else anticlockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fraction drawn of a filled image, from 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// For a linear fill (or an unfilled image): the part of the rectangle drawn, in the
    /// rectangle's own space, and the matching part of the sprite in [0, 1] texture coordinates.
    /// False for a radial fill, which is a sector rather than a rectangle.
    /// </summary>
    public bool TryGetFilledRect(out Rect localRect, out Rect uvRect)
    {
        var r = RectTransform.Rect;
        localRect = r;
        uvRect = Rect.Unit;
        if (Type != ImageType.Filled)
        {
            return true;
        }

        var f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal when FillOrigin == 1:
                localRect = new Rect(r.XMax - (r.Width * f), r.Y, r.Width * f, r.Height);
                uvRect = new Rect(1f - f, 0f, f, 1f);
                return true;
            case FillMethod.Horizontal:
                localRect = new Rect(r.X, r.Y, r.Width * f, r.Height);
                uvRect = new Rect(0f, 0f, f, 1f);
                return true;
            case FillMethod.Vertical when FillOrigin == 1:
                localRect = new Rect(r.X, r.YMax - (r.Height * f), r.Width, r.Height * f);
                uvRect = new Rect(0f, 1f - f, 1f, f);
                return true;
            case FillMethod.Vertical:
                localRect = new Rect(r.X, r.Y, r.Width, r.Height * f);
                uvRect = new Rect(0f, 0f, 1f, f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SizeDelta = Sprite.Size;
        }
    }
}
