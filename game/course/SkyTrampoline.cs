using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Marks a sky trampoline object; the bounce itself is the <see cref="Trampoline"/> it carries.</summary>
public class SkyTrampoline : Behaviour
{
}
