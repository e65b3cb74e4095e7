namespace Windlark.Engine;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>A horizontal part of the rectangle, <see cref="Image.FillAmount"/> of its width, for bars.</summary>
    Filled,
}
