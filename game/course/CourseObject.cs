using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Base of the objects that mark places on the course (its start and goal).</summary>
public class CourseObject : Behaviour
{
    [SceneReference] internal Transform _transform = null!;

    protected override void Reset() => _transform = Transform;
}
