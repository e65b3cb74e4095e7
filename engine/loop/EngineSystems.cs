namespace Windlark.Engine;

/// <summary>A subsystem service that plugs into the frame loop; lower <see cref="Order"/> runs first.</summary>
public interface IEngineSystem
{
    int Order { get; }
}

/// <summary>Runs once per physics step after the behaviours' <c>FixedUpdate</c> (the physics world steps here).</summary>
public interface IFixedStepSystem : IEngineSystem
{
    void FixedStep(float dt);
}

/// <summary>Runs once per frame after <c>Update</c>, coroutines and frame-loop tasks, before <c>LateUpdate</c> (tweens, timers).</summary>
public interface IFrameSystem : IEngineSystem
{
    void Tick();
}
