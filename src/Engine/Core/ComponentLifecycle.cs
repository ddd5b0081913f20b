using Kiln.Services;

namespace Kiln.Core;

/// <summary>
/// The lifecycle of one runtime's components: creation, enable and disable steps as objects come and go, the queue
/// of components waiting for their first-frame step, and the repeating steps, one <see cref="StepPass"/> each in
/// the table below. When the runtime catches errors, a step that throws is logged and the frame goes on.
/// </summary>
internal sealed class ComponentLifecycle
{
    internal readonly struct DisableStep : ILifecycleStep
    {
        public static void Take(Component c) => c.RunDisable();
    }

    internal readonly struct DestroyedStep : ILifecycleStep
    {
        public static void Take(Component c) => c.RunDestroyed();
    }

    private readonly HashSet<string> setupProblemsSaid = new(StringComparer.Ordinal);
    private readonly Runtime runtime;
    private readonly List<Component> firstFrameQueue = new();
    private readonly StepPass[] passes;

    public ComponentLifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        // The table of repeating steps: which types take each, where a component keeps its place in the list,
        // where it marks the frame it last stepped (for the steps taken at most once a frame), and the call.
        Frame = new StepPass(static (k, c) => k.Frame && !c.restingFrame, static c => ref c.frameSlot, static c => ref c.framesStepped, static c => c.RunFrame());
        AfterFrame = new StepPass(static (k, c) => k.AfterFrame && !c.restingAfterFrame, static c => ref c.afterFrameSlot, static c => ref c.afterFramesStepped,
            static c => c.RunAfterFrame());
        Physics = new StepPass(static (k, _) => k.Physics, static c => ref c.physicsSlot, null, static c => c.RunPhysicsStep());
        DebugDraw = new StepPass(static (k, _) => k.DebugDraw, static c => ref c.debugDrawSlot, null, static c => c.RunDebugDraw());
        passes = [Frame, AfterFrame, Physics, DebugDraw];
    }

    public StepPass Frame { get; }

    public StepPass AfterFrame { get; }

    public StepPass Physics { get; }

    public StepPass DebugDraw { get; }

    public void Run(StepPass pass) => pass.Run(runtime.Time.FrameCount, this);

    /// <summary>Forgets every queued and stepping component (the scene they belonged to is gone).</summary>
    public void Clear()
    {
        firstFrameQueue.Clear();
        foreach (StepPass pass in passes)
        {
            pass.Members.Clear();
        }
    }

    public void Call(Component c, Action<Component> step)
    {
        if (!runtime.CatchErrors)
        {
            step(c);
            return;
        }
        try
        {
            step(c);
        }
        catch (DataFileException)
        {
            // A data file read in a step (a template loaded in play) is as bad as one read at the start: the program
            // stops and names it in one line, rather than logging it and playing on without what the file held.
            throw;
        }
        catch (Exception e)
        {
            Report(c, e);
        }
    }

    /// <summary>
    /// As <see cref="Call(Component, Action{Component})"/> for the steps a destruction pass takes of every component
    /// of a hundred thousand objects: the step is a type, so the call is a direct one with no delegate in between.
    /// </summary>
    public void Call<TStep>(Component c) where TStep : struct, ILifecycleStep
    {
        if (!runtime.CatchErrors)
        {
            TStep.Take(c);
            return;
        }
        try
        {
            TStep.Take(c);
        }
        catch (DataFileException)
        {
            throw;
        }
        catch (Exception e)
        {
            Report(c, e);
        }
    }

    private void Report(Component c, Exception e)
    {
        if (e is not SceneSetupException)
        {
            runtime.Logger.Error($"{c} failed: {e}", c);
        }
        else if (setupProblemsSaid.Add(e.Message))
        {
            runtime.Logger.Error(e.Message, c);
        }
    }

    public void RunFirstFrameSteps()
    {
        // Components created by a first-frame step get theirs in the same pass.
        for (int i = 0; i < firstFrameQueue.Count; i++)
        {
            Component c = firstFrameQueue[i];
            c.queuedForFirstFrame = false;
            if (c.started || !c.enableCalled || !c.IsOn)
            {
                continue;
            }
            c.started = true;
            Call(c, static x => x.RunFirstFrame());
            if (c.enableCalled && c.IsOn)
            {
                JoinSteps(c);
            }
        }
        firstFrameQueue.Clear();
    }

    /// <summary>Runs the creation and enable steps of a live tree, parents first, object by object.</summary>
    public void BringTreeToLife(SceneObject root) => WalkActive(root);

    public void ComponentAdded(Component c)
    {
        if (c.Owner.IsActiveInTree)
        {
            CreateAndEnable(c);
        }
    }

    public void EnabledChanged(Component c)
    {
        if (!c.created || c.destroyed)
        {
            return;
        }
        if (c.Enabled && !c.enableCalled && c.IsOn)
        {
            CallEnable(c);
        }
        else if (!c.Enabled && c.enableCalled)
        {
            CallDisable(c);
        }
    }

    public void ActiveInTreeChanged(SceneObject o, bool nowActive)
    {
        if (nowActive)
        {
            WalkActive(o);
        }
        else
        {
            WalkDeactivated(o);
            runtime.Routines.StopOwnedBy(o);
        }
    }

    public void CallDisable(Component c)
    {
        c.enableCalled = false;
        LeaveSteps(c);
        if (QuietSteps.Disables(c))
        {
            Call<DisableStep>(c);
        }
    }

    /// <summary>
    /// A component went to rest or woke: it leaves or joins that one list now, but only while it is stepping at all
    /// (started, enabled and on); otherwise the flag is simply heeded when it next joins.
    /// </summary>
    public void RestingChanged(Component c, bool afterFrame)
    {
        StepPass pass = afterFrame ? AfterFrame : Frame;
        bool resting = afterFrame ? c.restingAfterFrame : c.restingFrame;
        if (resting)
        {
            pass.Members.Remove(c);
        }
        else if (c.started && c.enableCalled && !c.destroyed && c.IsOn)
        {
            pass.Join(c, StepKinds.Of(c.GetType()));
        }
    }

    public void LeaveSteps(Component c)
    {
        // Out of all four already (every slot -1), as most components are by their destroyed step.
        if ((c.frameSlot & c.afterFrameSlot & c.physicsSlot & c.debugDrawSlot) < 0)
        {
            return;
        }
        foreach (StepPass pass in passes)
        {
            pass.Members.Remove(c);
        }
    }

    private void JoinSteps(Component c)
    {
        StepKinds kinds = StepKinds.Of(c.GetType());
        foreach (StepPass pass in passes)
        {
            pass.Join(c, kinds);
        }
    }

    private void CallEnable(Component c)
    {
        c.enableCalled = true;
        Call(c, static x => x.RunEnable());
        if (!c.enableCalled)
        {
            return;
        }
        if (c.started)
        {
            JoinSteps(c);
        }
        else if (!c.queuedForFirstFrame)
        {
            c.queuedForFirstFrame = true;
            firstFrameQueue.Add(c);
        }
    }

    /// <summary>Runs creation and enable steps of a live object's components, in order.</summary>
    private void BringToLife(SceneObject o)
    {
        List<Component> list = (List<Component>)o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.IsActiveInTree || o.destroyed)
            {
                return;
            }
            Component c = list[i];
            if (!c.destroyed)
            {
                CreateAndEnable(c);
            }
        }
    }

    private void CreateAndEnable(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            Call(c, static x => x.RunCreate());
        }
        if (c.Enabled && !c.enableCalled && c.IsOn)
        {
            CallEnable(c);
        }
    }

    private void WalkActive(SceneObject o)
    {
        if (!o.IsActive || o.destroyed)
        {
            return;
        }
        BringToLife(o);
        List<Transform> children = o.Transform.Children.ToList();
        foreach (Transform child in children)
        {
            WalkActive(child.Owner);
        }
    }

    private void WalkDeactivated(SceneObject o)
    {
        foreach (Component c in o.Components.ToList())
        {
            if (c.enableCalled)
            {
                CallDisable(c);
            }
        }
        foreach (Transform child in o.Transform.Children.ToList())
        {
            if (child.Owner.IsActive)
            {
                WalkDeactivated(child.Owner);
            }
        }
    }
}
