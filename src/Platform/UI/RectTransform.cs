using System.Numerics;

namespace SirenCity.Platform;

/// <summary>A pixel rectangle on the screen, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>
/// A widget's rectangle inside its parent's: anchors and pivot in 0..1 with
/// y up from the bottom, position and size in reference units (1280×720 canvas).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>Scale about the pivot (pulsing buttons, pop-in panels).</summary>
    public Vector2 Scale = Vector2.One;
    /// <summary>Rotation about the pivot, degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Anchored at one point of the parent (0..1, y up), offset and sized in reference units.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rectangle in reference units of the canvas (y up from the canvas's bottom left).</summary>
    public void GetCanvasRect(out Vector2 min, out Vector2 size)
    {
        Vector2 pMin, pSize;
        var parentRt = Transform.Parent?.Object.GetComponent<RectTransform>();
        if (parentRt == null || Object.GetComponent<Canvas>() != null)
        {
            var canvas = Object.GetComponentInParent<Canvas>();
            float s = canvas?.Scale ?? 1f;
            pMin = Vector2.Zero;
            var screen = Screen.Current;
            pSize = new Vector2(screen.Width / s, screen.Height / s);
            if (Object.GetComponent<Canvas>() != null) { min = pMin; size = pSize; return; }
        }
        else { parentRt.GetCanvasRect(out pMin, out pSize); }

        var aMin = pMin + pSize * AnchorMin;
        var aMax = pMin + pSize * AnchorMax;
        size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        min = pivotPos - size * Pivot;
    }
}
