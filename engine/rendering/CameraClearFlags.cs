namespace Windlark.Engine;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only the depth buffer is cleared: draws over the cameras before it.</summary>
    Depth,
    /// <summary>Nothing is cleared.</summary>
    Nothing,
}
