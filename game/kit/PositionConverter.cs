using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Infrastructure;

/// <summary>Places UI elements over world positions: world points become local points of a canvas rectangle.</summary>
/// <remarks>A conversion that fails (a rectangle scaled to nothing) gives (0, 0). After <see cref="Dispose"/> it holds nothing.</remarks>
public sealed class PositionConverter : IDisposable
{
    internal RectTransform? _canvasRect;
    internal Camera? _uiCamera;
    internal Camera? _worldCamera;

    public PositionConverter(Camera worldCamera, Camera uiCamera, RectTransform canvasRect)
    {
        _worldCamera = worldCamera ?? throw new ArgumentNullException(nameof(worldCamera));
        _uiCamera = uiCamera ?? throw new ArgumentNullException(nameof(uiCamera));
        _canvasRect = canvasRect ?? throw new ArgumentNullException(nameof(canvasRect));
    }

    /// <exception cref="ObjectDisposedException">After <see cref="Dispose"/>.</exception>
    public Vector2 WorldToRectLocal(Vector3 worldPosition) => ToRectLocal(worldPosition, _uiCamera);

    /// <summary>As <see cref="WorldToRectLocal"/>, with the world camera also seeing the rectangle.</summary>
    /// <exception cref="ObjectDisposedException">After <see cref="Dispose"/>.</exception>
    public Vector2 RectToRectLocal(Vector3 rectPosition) => ToRectLocal(rectPosition, _worldCamera);

    public void Dispose()
    {
        _canvasRect = null;
        _uiCamera = null;
        _worldCamera = null;
    }

    private Vector2 ToRectLocal(Vector3 position, Camera? rectCamera)
    {
        if (_worldCamera is null || _canvasRect is null) throw new ObjectDisposedException(nameof(PositionConverter));
        var screen = _worldCamera.WorldToScreenPoint(position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_canvasRect, new Vector2(screen.X, screen.Y), rectCamera, out var local);
        return local;
    }
}
