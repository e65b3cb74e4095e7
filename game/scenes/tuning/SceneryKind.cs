namespace Windlark.Game.Scenes;

/// <summary>What stands beside the course: each kind is a trunk and a crown of its own shape (see <see cref="CourseThemes"/>).</summary>
public enum SceneryKind
{
    /// <summary>A broadleaf tree with a round crown: the meadow's.</summary>
    RoundTree,
    /// <summary>A conifer: a short trunk under a tall cone.</summary>
    Pine,
    /// <summary>A tall bare trunk under a wide, flat crown.</summary>
    Palm,
    /// <summary>A column with one arm beside it.</summary>
    Cactus,
    /// <summary>A boulder with a smaller stone beside it.</summary>
    Rock,
    /// <summary>A pole with a glowing lamp on top.</summary>
    Lantern,
}
