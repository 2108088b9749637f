using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

public sealed partial class Engine
{
    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds in the engine's order:
    /// clock, input, first-frame hooks, physics steps, updates and routines, after-all-updates hooks and
    /// systems, <paramref name="render"/> (skipped headless), end-of-frame routines, pooled copies given
    /// back, destruction and scene swaps.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime, Action? render = null)
    {
        // 1. Clock.
        Time.BeginFrame(unscaledDeltaTime);

        // 2. Input.
        (Touch as TouchInput)?.Sample();

        // 3. First-frame hooks of components enabled since the last frame, in creation order. An allocation
        // meter (the bench's profile) counts what each step allocates; unset, it costs a test per step.
        FrameAllocations? meter = AllocationMeter;
        long before = meter is null ? 0 : FrameAllocations.Now();
        RunStarts();
        meter?.Count(nameof(Component.Start), null, before);

        // 4. Physics steps.
        int steps = 0;
        while (Time.Accumulator >= Time.FixedDeltaTime && steps < Time.MaxStepsPerFrame)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            steps++;
            Time.EnterFixedStep();
            try
            {
                ForEachRunning(_fixedUpdaters, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));
                EngineSystem[] systems = _systemPass;
                for (int i = 0; i < systems.Length; i++)
                {
                    // A system that throws loses the rest of its step, not the frame.
                    try
                    {
                        before = meter is null ? 0 : FrameAllocations.Now();
                        systems[i].PhysicsStep(Time.FixedDeltaTime);
                        meter?.Count(nameof(EngineSystem.PhysicsStep), systems[i].GetType(), before);
                    }
                    catch (Exception e) when (PlaysOnThroughHookFaults)
                    {
                        SystemFailed(systems[i].GetType().Name, nameof(EngineSystem.PhysicsStep), e);
                    }
                }
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }

        if (steps == Time.MaxStepsPerFrame && Time.Accumulator >= Time.FixedDeltaTime)
        {
            Time.Accumulator %= Time.FixedDeltaTime;
        }

        // 5. Frame updates, then routines whose wait is over.
        ForEachRunning(_updaters, static c => c.Update(), nameof(Component.Update));
        before = meter is null ? 0 : FrameAllocations.Now();
        Routines.RunAfterUpdates();
        meter?.Count("routines", null, before);

        // 6. After-all-updates hooks, then the systems (the camera brain).
        ForEachRunning(_lateUpdaters, static c => c.LateUpdate(), nameof(Component.LateUpdate));
        EngineSystem[] lateSystems = _systemPass;
        for (int i = 0; i < lateSystems.Length; i++)
        {
            try
            {
                before = meter is null ? 0 : FrameAllocations.Now();
                lateSystems[i].AfterLateUpdate();
                meter?.Count(nameof(EngineSystem.AfterLateUpdate), lateSystems[i].GetType(), before);
            }
            catch (Exception e) when (PlaysOnThroughHookFaults)
            {
                SystemFailed(lateSystems[i].GetType().Name, nameof(EngineSystem.AfterLateUpdate), e);
            }
        }

        // 7. Render. A drawing fault costs the picture of this frame, not the game.
        try
        {
            render?.Invoke();
        }
        catch (Exception e) when (PlaysOnThroughHookFaults)
        {
            SystemFailed("Renderer", "Render", e);
        }

        // 8. End of frame.
        before = meter is null ? 0 : FrameAllocations.Now();
        Routines.RunEndOfFrame();

        // 9. Pooled copies given back are parked, then destruction, then a finished scene load. What
        // the new scene's creation hooks destroy (a duplicate singleton) goes in this same step, before
        // it ever starts. Parking comes first: a copy's disable hooks may still destroy things.
        Pools.RunReturns();
        RunDestruction();
        while (Pools.HasReturnsDue)
        {
            // Destruction hooks gave copies back (an effect that goes with its owner): they go now too.
            Pools.RunReturns();
            RunDestruction();
        }

        try
        {
            // The swap's listeners (the game's scene-changed callbacks) run here, outside any hook. A
            // broken scene file a load-failed listener throws on is the host's to report: it goes on up.
            Scenes.CompleteLoads();
        }
        catch (Exception e) when (PlaysOnThroughHookFaults && e is not SceneDataException)
        {
            SystemFailed(nameof(SceneManager), "CompleteLoads", e);
        }

        if (_endOfFrame.Count > 0)
        {
            RunDestruction();
        }

        Compact();
        EndSettingsProbationFrame();
        meter?.Count("end of frame", null, before);
    }

    /// <summary>Runs <paramref name="frames"/> headless frames of <paramref name="dt"/> real seconds each (1/60 by default).</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame(dt);
        }
    }

    /// <summary>Runs headless frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling((seconds / dt) - 1e-4f);
        RunFrames(frames, dt);
    }

    private void ForEachRunning(List<Component> components, Action<Component> hook, string name)
    {
        if (AllocationMeter is { } meter)
        {
            ForEachRunningMetered(components, hook, name, meter);
            return;
        }

        // Components added while the pass runs wait for the next frame (they have not started).
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (c.Lifecycle == LifecycleState.Running)
            {
                // The hot pass keeps its own guard rather than a call to RunHook per component.
                try
                {
                    hook(c);
                }
                catch (Exception e) when (PlaysOnThroughHookFaults)
                {
                    HookFailed(c, name, e);
                }
            }
        }
    }

    // The same pass, counting the bytes of each hook.
    private void ForEachRunningMetered(List<Component> components, Action<Component> hook, string name, FrameAllocations meter)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (c.Lifecycle == LifecycleState.Running)
            {
                long before = FrameAllocations.Now();
                try
                {
                    hook(c);
                }
                catch (Exception e) when (PlaysOnThroughHookFaults)
                {
                    HookFailed(c, name, e);
                }

                meter.Count(name, c.GetType(), before);
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        _startBatch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < _startBatch.Count; i++)
        {
            Component c = _startBatch[i];
            if (c.Lifecycle == LifecycleState.Enabled)
            {
                c.MoveTo(LifecycleState.Running);
                RunHook(c, static hooked => hooked.Start(), nameof(Component.Start));
            }
        }

        _startBatch.Clear();
    }
}
