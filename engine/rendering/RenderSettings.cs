namespace Windlark.Engine;

/// <summary>Scene-wide lighting, fog and sky colours. Reset to the bright default look with <see cref="ResetToDefaults"/>.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; }
    public static bool FogEnabled { get; set; }
    public static Color FogColor { get; set; }
    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; }
    /// <summary>Distance from the camera where fog is complete.</summary>
    public static float FogEnd { get; set; }
    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    public static Color SkyBottomColor { get; set; }

    static RenderSettings() => ResetToDefaults();

    public static void ResetToDefaults()
    {
        AmbientColor = new Color(0.66f, 0.68f, 0.74f);
        FogEnabled = true;
        FogColor = new Color(0.80f, 0.90f, 0.98f);
        FogStart = 30f;
        FogEnd = 120f;
        SkyTopColor = new Color(0.30f, 0.62f, 0.96f);
        SkyHorizonColor = new Color(0.80f, 0.90f, 0.98f);
        SkyBottomColor = new Color(0.98f, 0.92f, 0.85f);
    }
}
