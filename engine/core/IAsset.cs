namespace Windlark.Engine;

/// <summary>
/// Marks a type whose instances are shared assets (materials, meshes, textures, controllers …):
/// copying a scene object copies references to them instead of leaving the field to its constructor value.
/// </summary>
public interface IAsset;
