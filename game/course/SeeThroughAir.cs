using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Marks a gimmick whose look is air (a headwind's streaks, a storm cloud's puffs): the camera's way back to the start
/// may fly through it, as the character does, instead of rising over it or cutting to the start.
/// </summary>
public sealed class SeeThroughAir : Behaviour;
