using Windlark.Engine;

namespace Tutorial.Presentation.UI;

/// <summary>Marks the root of a tutorial in a scene.</summary>
public class TutorialView : Behaviour;
