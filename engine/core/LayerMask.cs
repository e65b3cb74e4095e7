namespace Windlark.Engine;

/// <summary>Layer numbers and masks. Layer 2 is ignored by ray casts.</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>A layer no object is put on: a camera whose mask holds only this layer draws nothing of the scene.</summary>
    public const int Empty = 31;

    public const int Everything = -1;

    /// <summary>Every layer but the ignore-raycast layer (mask value -5).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The number of a named layer, or −1 for a name no layer has.</summary>
    public static int NameToLayer(string layerName) => layerName switch
    {
        "Default" => Default,
        "TransparentFX" => TransparentFX,
        "Ignore Raycast" => IgnoreRaycast,
        "UI" => UI,
        "Empty" => Empty,
        _ => -1,
    };

    public static int MaskOf(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
