namespace Windlark.Game.Presentation;

/// <summary>Marks the start of the course.</summary>
public class StartPoint : CourseObject
{
}
