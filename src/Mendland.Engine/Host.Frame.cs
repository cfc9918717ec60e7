using System.Diagnostics;

namespace Mendland.Engine;

public sealed partial class Host
{
    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds, or the paused frame while the game is paused
    /// (see below). The order of a running frame, which tests and the game rely on:
    /// <list type="number">
    /// <item>The frame time is clamped to [0, <see cref="MaxFrameTime"/>] and game time advances by
    /// it. The clamp keeps a stall (a dragged window, a debugger) from turning into a burst of
    /// physics steps: at most five catch up.</item>
    /// <item>Physics steps, while the physics clock is behind game time. In each, the physics clock
    /// advances by <see cref="PhysicsStep"/> first and game time reads it (the end of the step being
    /// simulated), so times stamped inside a step and delayed calls scheduled there count from that
    /// step; then components that have not started get <c>OnStart</c>, every live component its
    /// <c>OnPhysicsStep</c> in creation order, the physics world steps, and the trigger reports are
    /// delivered. Triggers come after the world step so that they see where the bodies went. The
    /// frame time stays the frame's clamped duration also inside a step.</item>
    /// <item>The input step: pointer events are dispatched (hit test, handlers, clicks), then key
    /// and stick events (each to every live component's <c>OnKey</c>, in creation order), each kind
    /// in the order it was fed.</item>
    /// <item>Components that have not started get <c>OnStart</c>; then every live component its
    /// <c>OnFrame</c>, in creation order.</item>
    /// <item>Delayed calls that have come due run, in the order they fall due; then every running
    /// tween task is stepped once (or resumed when its seconds wait is over), in the order the tasks
    /// were started. Tasks come after the frame calls so that a tween started in <c>OnFrame</c> has
    /// run its first step inside the start and moves on in the next frame.</item>
    /// <item>Destroys that were asked for, and timed destroys that have come due, take effect; then a
    /// pending scene load, whose new components get <c>OnStart</c> at once. Deferring them to the end
    /// of the frame keeps every object valid for the whole frame in which its destroy was asked for;
    /// starting the new scene here means the front end never draws a scene that has not set itself up.</item>
    /// </list>
    /// <para>
    /// The paused frame, run instead while <see cref="IsPaused"/> is true, lets the player reach the
    /// pause menu and nothing else move:
    /// <list type="number">
    /// <item>No clock moves: game time, the physics clock, <see cref="FrameTime"/> and
    /// <see cref="FrameCount"/> keep the values of the last running frame, whatever
    /// <paramref name="dt"/> says, so no tween or delayed call can see time pass (or a frame of no
    /// time) while the menu is up.</item>
    /// <item>The input step, as in a running frame: pointer events, then key and stick events. A
    /// tween task started by a handler here takes its first step in the next running frame, not
    /// inside the start, for the same reason.</item>
    /// <item>Destroys that were asked for take effect (timed ones are not due, the clock stands).</item>
    /// </list>
    /// There are no physics steps, no starts, no frame calls, no delayed calls and no tween steps.
    /// When a handler resumes the game, the next frame runs in full and continues from exactly where
    /// the last running frame stopped.
    /// </para>
    /// The front end draws after this call returns.
    /// </summary>
    public void Frame(double dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
        if (IsPaused)
        {
            PausedFrame();
            return;
        }

        if (!(dt > 0))
        {
            dt = 0;
        }

        dt = Math.Min(dt, MaxFrameTime);
        FrameCount++;
        FrameTime = (float)dt;
        _gameTime += dt;
        Services.Tick();

        RunPhysicsSteps();
        DispatchInput();
        StartPending();
        RunFrameCalls();
        Scheduler.RunFramePass();
        ApplyDestroys();
        if (Scenes.PendingSceneName is not null)
        {
            long startTicks = Stopwatch.GetTimestamp();
            long startBytes = GC.GetAllocatedBytesForCurrentThread();
            if (Scenes.ApplyPending())
            {
                // The new scene's components start now, before the front end draws the frame, so no
                // picture shows a scene whose menus and objects have not been set up yet.
                StartPending();
            }

            LastSceneLoad = new SceneLoadCost(
                FrameCount,
                Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds,
                GC.GetAllocatedBytesForCurrentThread() - startBytes);
        }
    }

    /// <summary>
    /// What the last scene load inside a frame cost (the frame it ran in, the milliseconds and the
    /// bytes allocated on this thread from clearing the old scene to starting the new one), for
    /// the run figures; null before the first such load. It never steers play.
    /// </summary>
    public SceneLoadCost? LastSceneLoad { get; private set; }

    /// <summary>Runs frames of equal length until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(double seconds, double dt = 1.0 / 60.0)
    {
        var end = _gameTime + seconds - TimeTolerance;
        while (_gameTime < end)
        {
            Frame(Math.Min(dt, end + TimeTolerance - _gameTime));
        }
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Frames(int count, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    private void PausedFrame()
    {
        DispatchInput();
        ApplyDestroys();
    }

    private void DispatchInput()
    {
        InputSystem?.DispatchEvents();
        while (Keys.TryTake(out var e))
        {
            Keys.Apply(e);
            var count = _keyComponents.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _keyComponents[i];
                if (c.IsRemoved || !c.Created || !c.IsLive)
                {
                    continue;
                }

                try
                {
                    c.OnKey(e);
                }
                catch (Exception ex)
                {
                    ReportFailure("key call", c, ex);
                }
            }
        }
    }

    private void RunPhysicsSteps()
    {
        // Steps are counted rather than summed so that the physics clock never drifts.
        while (((PhysicsStepCount + 1) * (double)PhysicsStep) <= _gameTime + TimeTolerance)
        {
            PhysicsStepCount++;
            _physicsTime = PhysicsStepCount * (double)PhysicsStep;
            _inPhysicsStep = true;
            try
            {
                StartPending();
                var count = _stepComponents.Count;
                for (var i = 0; i < count; i++)
                {
                    var c = _stepComponents[i];
                    if (c.Started && c.IsLive)
                    {
                        try
                        {
                            c.OnPhysicsStep();
                        }
                        catch (Exception e)
                        {
                            ReportFailure("physics step call", c, e);
                        }
                    }
                }

                PhysicsSystem?.StepWorld(PhysicsStep);
                PhysicsSystem?.ReportTriggers();
            }
            finally
            {
                _inPhysicsStep = false;
            }
        }
    }

    private void StartPending()
    {
        if (_toStart.Count == 0)
        {
            return;
        }

        // Components created by an OnStart wait for the next round.
        var count = _toStart.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _toStart[i];
            if (c.IsRemoved)
            {
                continue;
            }

            if (!c.IsLive)
            {
                _toStart[write++] = c;
                continue;
            }

            c.Started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception e)
            {
                ReportFailure("start call", c, e);
            }
        }

        var added = _toStart.Count - count;
        for (var i = 0; i < added; i++)
        {
            _toStart[write++] = _toStart[count + i];
        }

        _toStart.RemoveRange(write, _toStart.Count - write);
    }

    private void RunFrameCalls()
    {
        var count = _frameComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frameComponents[i];
            if (c.Started && c.IsLive)
            {
                try
                {
                    c.OnFrame();
                }
                catch (Exception e)
                {
                    ReportFailure("frame call", c, e);
                }
            }
        }
    }

    private void ApplyDestroys()
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            if (target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (due <= _gameTime + TimeTolerance)
            {
                _timedDestroys.RemoveAt(i);
                _destroyQueue.Add(target);
            }
        }

        if (_destroyQueue.Count == 0)
        {
            return;
        }

        // Destroys asked for by the removal calls themselves are taken in the same round.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed)
            {
                continue;
            }

            _removedScratch.Clear();
            o.MarkDestroyed(_removedScratch);
            foreach (var c in _removedScratch)
            {
                c.IsRemoved = true;
                ComponentSetChanged(c);
                try
                {
                    c.Removed();
                }
                catch (Exception e)
                {
                    ReportFailure("removal", c, e);
                }
            }
        }

        _destroyQueue.Clear();
        ObjectSetVersion++;
        Scheduler.ForgetDestroyedHosts();
        _objects.RemoveAll(static o => o.IsDestroyed);
        PurgeRemoved(_stepComponents);
        PurgeRemoved(_frameComponents);
        PurgeRemoved(_pauseComponents);
        PurgeRemoved(_keyComponents);
        PurgeRemoved(_toStart);
    }

    /// <summary>Destroys every object that is not kept across scene loads, at once.</summary>
    internal void ClearSceneForLoad()
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Transform.Parent is null && !o.KeptAcrossLoads)
            {
                _destroyQueue.Add(o);
            }
        }

        _timedDestroys.RemoveAll(static d => d.Target.IsDestroyed || !d.Target.IsKeptThroughParents());
        ApplyDestroys();
    }

    private static void PurgeRemoved(List<Component> list) => list.RemoveAll(static c => c.IsRemoved);
}
