using System.Numerics;

namespace Windlark.Engine;

/// <summary>A graphic as the canvas walk found it this frame: where it is on the window and what lies above it.</summary>
internal struct UiNode
{
    public Graphic Graphic;
    /// <summary>Top-left corner in window pixels.</summary>
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>Window pixels per reference unit at this graphic (canvas scale times the scales above).</summary>
    public float PixelScale;
    /// <summary>Product of the canvas-group alphas above.</summary>
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
    /// <summary>Where the node's canvas stands in the draw order (higher draws on top).</summary>
    public int CanvasRank;

    public readonly bool Contains(Vector2 point) =>
        point.X >= Position.X && point.X < Position.X + Size.X && point.Y >= Position.Y && point.Y < Position.Y + Size.Y;
}
