namespace Windlark.Engine;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,

    /// <summary>Plays backwards every other loop.</summary>
    Yoyo,

    /// <summary>Each loop starts where the previous one ended (value tweens only; a sequence restarts).</summary>
    Incremental,
}
