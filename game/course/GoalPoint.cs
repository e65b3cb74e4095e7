namespace Windlark.Game.Presentation;

/// <summary>Marks the goal of the course.</summary>
public class GoalPoint : CourseObject
{
}
