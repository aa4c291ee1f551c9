/*
 * Checks which hooks the engine takes a component type to have, and that it calls just those. Each
 * nested class is one way to override, inherit, seal, overload or merely resemble a hook. The
 * theory compares the Hooks value of a bare instance with its expected text; the fact runs two
 * frames and reads the call lists that Probe keeps.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// The engine calls a component's per-frame, trigger and application methods only where its type,
/// or a base type of it, overrides them; the rest cost nothing per frame.
/// </summary>
public sealed class ComponentHookTests
{
    /// <summary>
    /// The text is the set of flags by name. A trigger override carries two, the general Triggers
    /// and its own, and OnApplicationQuit shows as AppEvents.
    /// </summary>
    public static TheoryData<Component, string> Kinds => new()
    {
        { new Plain(), "None" },
        { new UpdateOnly(), "Update" },
        { new FixedBase(), "FixedUpdate" },
        { new InheritsFixedAddsLate(), "FixedUpdate, LateUpdate" },
        { new SealedUpdateBase(), "Update" },
        { new BelowASealedUpdate(), "Update, AppEvents" },
        { new UpdateWithAnOverload(), "Update" },
        { new OnlyLookalikes(), "None" },
        { new TriggerExitOnly(), "Triggers, TriggerExit" },
        { new StayBase(), "Triggers, TriggerStay" },
        { new InheritsStayAddsEnter(), "Triggers, TriggerEnter, TriggerStay" },
        { new QuitOnly(), "AppEvents" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_type_hears_exactly_the_hooks_it_or_a_base_type_overrides(Component component, string hooks)
    {
        // The component was never added to an object and no engine exists here, so the answer has
        // to come from its type.
        Assert.Equal(hooks, component.Hooks.ToString());
    }

    [Fact]
    public void Inherited_and_overloaded_overrides_are_called_every_frame_and_lookalikes_never()
    {
        var engine = new Engine();
        // The frame is as long as one physics step, so each frame brings one FixedUpdate. Another
        // length would change the expected call list below.
        var host = new HeadlessHost(engine, 0.02f);
        var obj = engine.CreateObject("probe");
        var inherited = obj.AddComponent(new InheritsFixedAddsLate());
        var overloaded = obj.AddComponent(new UpdateWithAnOverload());
        var lookalikes = obj.AddComponent(new OnlyLookalikes());

        host.Frame();
        host.Frame();

        // The whole list is compared, so it also fixes the order: the physics call comes before
        // the late one in each frame.
        Assert.Equal(["FixedUpdate", "LateUpdate", "FixedUpdate", "LateUpdate"], inherited.Calls);
        Assert.Equal(["Update", "Update"], overloaded.Calls);
        Assert.Empty(lookalikes.Calls);
    }

    private class Probe : Component
    {
        public List<string> Calls { get; } = [];
    }

    private sealed class Plain : Probe;

    private sealed class UpdateOnly : Probe
    {
        protected internal override void Update() => Calls.Add("Update");
    }

    private class FixedBase : Probe
    {
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
    }

    private sealed class InheritsFixedAddsLate : FixedBase
    {
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    }

    private class SealedUpdateBase : Probe
    {
        /// <summary>
        /// Sealed here, so no subclass can override it again, yet BelowASealedUpdate must still
        /// hear Update through this class.
        /// </summary>
        protected internal sealed override void Update() => Calls.Add("Update");
    }

    private sealed class BelowASealedUpdate : SealedUpdateBase
    {
        protected internal override void OnApplicationQuit() => Calls.Add("Quit");
    }

    private sealed class UpdateWithAnOverload : Probe
    {
        protected internal override void Update() => Calls.Add("Update");

        /// <summary>
        /// Would record "Update x" and a number if it were taken for the hook, and the exact list
        /// in the test would show it.
        /// </summary>
        public void Update(int times) => Calls.Add($"Update x{times}");
    }

    /// <summary>Methods named like hooks that override nothing.</summary>
    private sealed class OnlyLookalikes : Probe
    {
        public void FixedUpdate(float dt) => Calls.Add($"FixedUpdate {dt}");

        /// <summary>
        /// Being static it cannot write to Calls, so an empty list says nothing about it; the
        /// expected "None" in Kinds is what covers it.
        /// </summary>
        public static void LateUpdate(int frame) => _ = frame;

        public void OnTriggerEnter(string name) => Calls.Add(name);
    }

    private sealed class TriggerExitOnly : Probe
    {
        protected internal override void OnTriggerExit(Collider other) => Calls.Add("Exit");
    }

    private class StayBase : Probe
    {
        protected internal override void OnTriggerStay(Collider other) => Calls.Add("Stay");
    }

    private sealed class InheritsStayAddsEnter : StayBase
    {
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("Enter");
    }

    private sealed class QuitOnly : Probe
    {
        protected internal override void OnApplicationQuit() => Calls.Add("Quit");
    }
}
