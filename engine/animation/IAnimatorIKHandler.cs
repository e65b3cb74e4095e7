namespace Windlark.Engine;

/// <summary>
/// A behaviour on an animator's object that sets IK goals. The animator calls it once per IK layer every frame,
/// after the pose is written; goal weights start each pass at 0, so set them here.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
