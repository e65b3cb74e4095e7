namespace Windlark.Engine;

/// <summary>
/// A call at a time of a clip: <see cref="FunctionName"/> is invoked on every behaviour of the animator's object that
/// has an instance method of that name (public or not) taking nothing, a float, an int, a string, the event itself or an
/// int-backed enumeration (given as <see cref="IntParameter"/>).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "An event time is 0 or more seconds.");
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string? StringParameter { get; init; }
}
