using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Identifies a landing marker object; the two marker templates carry it.</summary>
public class LandingPoint : Behaviour
{
}
