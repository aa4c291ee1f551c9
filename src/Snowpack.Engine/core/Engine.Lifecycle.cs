/*
 * Moves components through their life cycle: entry into the frame's hook lists, waking, enabling,
 * disabling and destruction. Wake and Enable run as a pair when a component is added, its object
 * is activated or its enabled flag is set; Enable then queues it for RunStarts, which calls Start
 * in a later step. Guards on State and EnabledNotified make repeated calls harmless. Destruction
 * works on a whole object tree from ProcessDestroys and leaves gaps in the lists, which Tick
 * closes at the end of the frame.
 */
namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- component bookkeeping -----------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        // Orders only rise, and registration precedes Wake, so a component added by this one's
        // Awake gets a higher order and a later place. FirstUpdateDue relies on the Update list
        // being in that order.
        c.Order = ++_nextOrder;
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((hooks & ComponentHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }
        if ((hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
        if ((hooks & ComponentHooks.AppEvents) != 0)
        {
            _appListeners.Add(c);
        }
        if (c.gameObject.activeInHierarchy)
        {
            Wake(c);
            Enable(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        // Awake of one component may add another; indices keep that safe.
        for (var i = 0; i < list.Count; i++)
        {
            // An Awake or OnEnable may deactivate the object; the components not yet reached then
            // wait for its next activation.
            if (!obj.activeInHierarchy)
            {
                return;
            }
            Wake(list[i]);
            Enable(list[i]);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        // Delayed calls outlive a deactivation; only DestroyTree drops them too.
        Routines.StopAllFor(obj, includeDelayedCalls: false);
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            Disable(list[i]);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // On an inactive object only the flag changes; Enable reads it when the object is
        // activated.
        if (!c.gameObject.activeInHierarchy || c.State == LifeState.Destroyed)
        {
            return;
        }
        if (c.EnabledFlag)
        {
            Wake(c);
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.State != LifeState.Created)
        {
            return;
        }
        // Set before the call, so anything Awake triggers that leads back here returns at the
        // guard above.
        c.State = LifeState.Awake;
        try
        {
            c.Awake();
        }
        catch (Exception e)
        {
            // The fault makes Enable return early, so neither OnEnable nor Start follows a failed
            // Awake.
            HookFaulted(c, "Awake", e);
        }
    }

    private void Enable(Component c)
    {
        if (!c.EnabledFlag || c.EnabledNotified || c.State == LifeState.Destroyed || !c.gameObject.activeInHierarchy || c.Faulted)
        {
            return;
        }
        // Set before the hooks so that an OnEnable which disables its own component gets a
        // matching OnDisable.
        c.EnabledNotified = true;
        try
        {
            // A flag of the type, found once, rather than an interface cast at every enable.
            if ((c.Hooks & ComponentHooks.Activation) != 0)
            {
                // The cast is unchecked; it holds because OverriddenHooks sets Activation only for
                // an IActivationListener.
                System.Runtime.CompilerServices.Unsafe.As<IActivationListener>(c).OnActivated();
            }
            c.OnEnable();
        }
        catch (Exception e)
        {
            HookFaulted(c, "OnEnable", e);
            return;
        }
        // Disabling and enabling again before Start keeps the one queue entry, while a component
        // already Started is not queued again.
        if (c.State == LifeState.Awake && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>
    /// Faulted is not tested here, so a component whose OnEnable threw still hears OnDisable.
    /// </summary>
    private void Disable(Component c)
    {
        if (!c.EnabledNotified)
        {
            return;
        }
        c.EnabledNotified = false;
        try
        {
            if ((c.Hooks & ComponentHooks.Activation) != 0)
            {
                System.Runtime.CompilerServices.Unsafe.As<IActivationListener>(c).OnDeactivated();
            }
            c.OnDisable();
        }
        catch (Exception e)
        {
            HookFaulted(c, "OnDisable", e);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        // An object queued twice, or already destroyed along with its parent, is skipped here.
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.transform.SetParent(null, true);
        RemoveRoot(obj);
        // The whole tree goes inactive before the first OnDestroy in it runs.
        DisableTree(obj);
        DestroyTree(obj);
        _removedThisFrame = true;
    }

    private void DisableTree(SceneObject obj)
    {
        foreach (var child in obj.transform.ChildList)
        {
            DisableTree(child.gameObject);
        }
        obj.ForceInactiveForDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.transform.ChildList)
        {
            DestroyTree(child.gameObject);
        }
        Routines.StopAllFor(obj, includeDelayedCalls: true);
        foreach (var c in obj.ComponentList)
        {
            // Read before State is overwritten: a component that never woke gets no OnDestroy.
            var wasAwake = c.State is LifeState.Awake or LifeState.Started;
            c.State = LifeState.Destroyed;
            if (wasAwake)
            {
                try
                {
                    c.OnDestroy();
                }
                catch (Exception e)
                {
                    HookFaulted(c, "OnDestroy", e);
                }
            }
            RemoveFrom(c);
        }
        obj.IsDestroyed = true;
        obj.IsLive = false;
    }

    private void RemoveFrom(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Update) != 0)
        {
            _updaters.Remove(c);
        }
        if ((hooks & ComponentHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Remove(c);
        }
        if ((hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Remove(c);
        }
        if ((hooks & ComponentHooks.AppEvents) != 0)
        {
            Null(_appListeners, c);
        }
    }

    /// <summary>A component's <see cref="Component.Runs"/> changed: its entries in the hook lists follow.</summary>
    internal void OnRunsChanged(bool runs, int updateSlot, int fixedSlot, int lateSlot)
    {
        // A slot of -1 means the component is not in that list: slots 5, -1, -1 touch only entry 5
        // of the Update list.
        if (updateSlot >= 0)
        {
            _updaters.SetRuns(updateSlot, runs);
        }
        if (fixedSlot >= 0)
        {
            _fixedUpdaters.SetRuns(fixedSlot, runs);
        }
        if (lateSlot >= 0)
        {
            _lateUpdaters.SetRuns(lateSlot, runs);
        }
    }

    private static void Null(List<Component?> list, Component c)
    {
        var idx = list.IndexOf(c);
        if (idx >= 0)
        {
            // Removing the entry would shift later ones under a running index loop and make it
            // skip a listener.
            list[idx] = null;
        }
    }

    private static void Compact(List<Component?> list) => list.RemoveAll(static c => c is null);
}
