/*
 * Converts engine colours to Raylib's byte channels, rounding and clamping each.
 */
using RlColor = Raylib_cs.Color;

namespace Windlark.Engine.Raylib;

internal static class RaylibColors
{
    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding 0.5 before truncation rounds: 0.5 gives 128; 2 clamps to 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
