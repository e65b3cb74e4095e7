namespace Windlark.Game.Domain;

/// <summary>The outcome of one attempt.</summary>
public enum ResultKind
{
    None = 0,
    Success = 1,
    Fail = 2,
}
