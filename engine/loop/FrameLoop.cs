namespace Windlark.Engine;

/// <summary>
/// One frame, in order: input; pending <c>Start</c>s; fixed steps (physics-step subscribers, <c>FixedUpdate</c>,
/// the physics world and its contacts); <c>Start</c>s of objects made meanwhile; <c>Update</c>; coroutines;
/// frame-loop tasks; R3's frame tick; frame systems (tweens, timers); <c>LateUpdate</c>; deferred destruction;
/// a requested scene load.
/// </summary>
public static class FrameLoop
{
    internal static void Run(EngineRuntime rt, float unscaledDt)
    {
        var time = rt.Time;
        time.InFrame = true;
        try
        {
            RunPhases(rt, time, unscaledDt);
        }
        finally
        {
            time.InFrame = false;
            time.FrameCount++;
        }
    }

    private static void RunPhases(EngineRuntime rt, TimeState time, float unscaledDt)
    {
        var counter = rt.AllocationCounter;
        counter?.Begin();
        time.BeginFrame(unscaledDt);
        rt.Input.BeginFrame();
        rt.Input.UpdateActions(time.UnscaledTime);
        counter?.Charge("Input");
        rt.Objects.RunPendingStarts();
        counter?.Charge("Start");

        time.FixedAccumulator += time.FrameDeltaTime;
        int steps = 0;
        // A small tolerance so that 50 frames of 0.02 s give exactly 50 steps despite float rounding.
        float epsilon = time.FixedDeltaTime * 1e-4f;
        while (time.FixedAccumulator + epsilon >= time.FixedDeltaTime)
        {
            if (steps == time.MaxFixedStepsPerFrame)
            {
                time.FixedAccumulator = 0;
                break;
            }
            time.FixedAccumulator -= time.FixedDeltaTime;
            // Before every step, so that an object made inside an earlier step of this frame starts before its first FixedUpdate.
            rt.Objects.RunPendingStarts();
            counter?.Charge("Start");
            RunFixedStep(rt, counter);
            steps++;
        }
        if (time.FixedAccumulator < 0) time.FixedAccumulator = 0;

        rt.Objects.RunPendingStarts();
        counter?.Charge("Start");
        rt.Objects.UpdateList.ForEach(static b => b.Update(), onlyStarted: true);
        counter?.Charge("Update");
        rt.Coroutines.Tick();
        counter?.Charge("Coroutines");
        rt.Tasks.Tick();
        rt.SyncContext.RunPending();
        counter?.Charge("Tasks");
        rt.UpdateFrameProvider.Tick();
        counter?.Charge("EveryUpdate");
        rt.ScaledTimeProvider.Tick();
        rt.UnscaledTimeProvider.Tick();
        counter?.Charge("Timers");
        var frameSystems = rt.FrameSystems;
        for (int i = 0; i < frameSystems.Count; i++)
        {
            try
            {
                frameSystems[i].Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            counter?.Charge(frameSystems[i]);
        }
        rt.Objects.LateUpdateList.ForEach(static b => b.LateUpdate(), onlyStarted: true);
        counter?.Charge("LateUpdate");
        rt.Objects.ProcessDestroys();
        counter?.Charge("Destroy");
        rt.Scenes.ProcessPendingLoad();
        counter?.Charge("SceneLoad");
    }

    private static void RunFixedStep(EngineRuntime rt, AllocationCounter? counter)
    {
        var time = rt.Time;
        time.InFixedStep = true;
        time.FixedTime += time.FixedDeltaTime;
        try
        {
            rt.FixedStepFrameProvider.Tick();
            counter?.Charge("EveryFixedStep");
            rt.Objects.FixedUpdateList.ForEach(static b => b.FixedUpdate(), onlyStarted: true);
            counter?.Charge("FixedUpdate");
            var fixedSystems = rt.FixedSystems;
            for (int i = 0; i < fixedSystems.Count; i++)
            {
                try
                {
                    fixedSystems[i].FixedStep(time.FixedDeltaTime);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                counter?.Charge(fixedSystems[i]);
            }
        }
        finally
        {
            time.InFixedStep = false;
        }
    }

}
