namespace Windlark.Engine;

/// <summary>The edge a filled image grows from.</summary>
public enum ImageFillOrigin
{
    Left,
    Right,
}
