namespace Windlark.Engine;

public sealed class Collision
{
}
