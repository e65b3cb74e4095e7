namespace Windlark.Game.Presentation;

/// <summary>The course's look (sky, light, ground, scenery), which a stage record picks with its theme.</summary>
public interface ICourseLook
{
    /// <summary>The theme now shown.</summary>
    int Theme { get; }

    /// <summary>Dresses the course in theme <paramref name="theme"/>; the theme already shown costs nothing.</summary>
    void ShowTheme(int theme);
}
