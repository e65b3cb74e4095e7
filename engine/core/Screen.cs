namespace Windlark.Engine;

/// <summary>The window (or, headless, the simulated screen) in pixels; hosts keep it up to date every frame.</summary>
public static class Screen
{
    /// <summary>Width in pixels; 540 by default (the portrait window).</summary>
    public static int Width { get; private set; } = 540;

    /// <summary>Height in pixels; 960 by default.</summary>
    public static int Height { get; private set; } = 960;

    /// <summary>The part of the screen not covered by notches or system bars, in pixels, origin top left; the whole screen on desktops.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; private set; } = (0, 0, 540, 960);

    /// <summary>Which way up the screen is; a desktop window is portrait when taller than wide, landscape otherwise.</summary>
    public static ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>Whether the window covers the whole display; hosts report it through <see cref="SetFullScreen"/>.</summary>
    public static bool FullScreen { get; private set; }

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>
    /// Sets the size (hosts and tests); the safe area becomes the whole screen and the orientation follows the shape
    /// unless given.
    /// </summary>
    public static void SetSize(int width, int height, (float X, float Y, float Width, float Height)? safeArea = null,
        ScreenOrientation? orientation = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen has a positive size.");
        Width = width;
        Height = height;
        SafeArea = safeArea ?? (0, 0, width, height);
        Orientation = orientation ?? (height > width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
    }

    /// <summary>Records whether the window is full screen (hosts); it does not change the window.</summary>
    public static void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;

    /// <summary>A change of full screen asked for by the game (a setting), for the window host to make; null when none waits.</summary>
    public static bool? FullScreenRequest { get; private set; }

    /// <summary>Asks the host for full screen or a window; without a window it is only recorded.</summary>
    public static void RequestFullScreen(bool fullScreen)
    {
        FullScreen = fullScreen;
        FullScreenRequest = fullScreen;
    }

    /// <summary>The waiting request, taken by the host that makes it.</summary>
    public static bool? TakeFullScreenRequest()
    {
        var request = FullScreenRequest;
        FullScreenRequest = null;
        return request;
    }
}
