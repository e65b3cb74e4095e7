using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// One sort of scenery piece a theme scatters: its shape, its trunk's colour and the colours its crowns are picked
/// from. A <paramref name="Glow"/> with any alpha makes the crowns shine by themselves (lamps at night).
/// </summary>
public sealed record SceneryStyle(SceneryKind Kind, Color Trunk, Color[] Crowns, Color Glow = default)
{
    public bool Glows => Glow.A > 0f;
}
