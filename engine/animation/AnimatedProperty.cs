namespace Windlark.Engine;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Local rotation as Euler degrees (the axes not animated keep the object's rest angles).</summary>
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The object's active flag: on at 0.5 and above.</summary>
    Active,
    MaterialColorR,
    MaterialColorG,
    MaterialColorB,
    MaterialColorA,

    /// <summary>A material float addressed by shader property id.</summary>
    MaterialFloat,

    /// <summary>Any float, written through a setter the binding makes for the target object.</summary>
    Custom,
}
