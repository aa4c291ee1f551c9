/*
 * Checks component lookup by type, first on one object and then over a small tree. The marker
 * classes hold no behavior; only their inheritance and the order in which they are added decide
 * each answer. The second test goes on to switch one branch off and destroy the other, so its
 * later answers depend on the earlier steps.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// A component lookup by type gives the first live component that is of that type: itself,
/// a subclass or an implementation of the interface asked for, in the order they were added,
/// and never one of a destroyed object; the lookups over children and parents follow the same rule.
/// </summary>
public sealed class ComponentLookupTests
{
    /// <summary>
    /// Implemented by Derived and Other, which share no class below Component, so a lookup by it
    /// can only match through the interface.
    /// </summary>
    private interface IMark
    {
    }

    private class Base : Component
    {
    }

    private sealed class Derived : Base, IMark
    {
    }

    private sealed class Other : Component, IMark
    {
    }

    private sealed class Lone : Component
    {
    }

    [Fact]
    public void The_first_component_of_the_type_asked_for_is_found_whatever_its_exact_type()
    {
        var engine = new Engine();
        var obj = engine.CreateObject("thing");
        var other = obj.AddComponent<Other>();
        var derived = obj.AddComponent<Derived>();
        var plain = obj.AddComponent<Base>();
        var second = obj.AddComponent<Other>();

        Assert.Same(other, obj.GetComponent<Other>());
        Assert.Same(derived, obj.GetComponent<Derived>());
        // The derived one was added before the plain Base, so it wins although the other is an
        // exact match.
        Assert.Same(derived, obj.GetComponent<Base>());
        Assert.Same(other, obj.GetComponent<IMark>());
        // Every component is a Component, so this gives the first one added.
        Assert.Same(other, obj.GetComponent<Component>());
        Assert.Null(obj.GetComponent<Lone>());
        Assert.Null(obj.GetComponent<Animator>());
        Assert.True(obj.TryGetComponent<Derived>(out var found) && found == derived);
        Assert.Equal(new[] { other, second }, obj.GetComponentsInChildren<Other>());
        Assert.Equal(new Base[] { derived, plain }, obj.GetComponentsInChildren<Base>());
    }

    [Fact]
    public void Children_and_parents_are_searched_in_order_and_a_destroyed_object_has_none()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.02f);
        var root = engine.CreateObject("root");
        var left = engine.CreateObject("left", root.transform);
        var right = engine.CreateObject("right", root.transform);
        // The tree is root over left and right, with leaf under right: a sits on left, d on right
        // and b on leaf.
        var leaf = engine.CreateObject("leaf", right.transform);
        var a = left.AddComponent<Lone>();
        var b = leaf.AddComponent<Lone>();
        var d = right.AddComponent<Derived>();

        Assert.Same(a, root.GetComponentInChildren<Lone>());
        Assert.Equal(new[] { a, b }, root.GetComponentsInChildren<Lone>());
        // The leaf has no Base of its own, so the search climbs to right. It starts at the object
        // itself, which is why Lone below finds b.
        Assert.Same(d, leaf.GetComponentInParent<Base>());
        Assert.Same(d, leaf.GetComponentInParent<Derived>());
        Assert.Same(b, leaf.GetComponentInParent<Lone>());

        // An inactive object is passed over unless asked for, so b takes the place of a as the
        // first match.
        left.SetActive(false);
        Assert.Same(b, root.GetComponentInChildren<Lone>());
        Assert.Equal(new[] { b }, root.GetComponentsInChildren<Lone>());
        Assert.Equal(new[] { a, b }, root.GetComponentsInChildren<Lone>(includeInactive: true));

        engine.Destroy(right);
        // The checks come after a full frame, and destroying right has taken its child leaf along.
        host.Frame();
        Assert.Null(right.GetComponent<Derived>());
        Assert.Null(leaf.GetComponent<Lone>());
        Assert.Null(root.GetComponentInChildren<Lone>());
        // Only a is left, and as left is still inactive it shows up just when inactive objects are
        // included.
        Assert.Equal(new[] { a }, root.GetComponentsInChildren<Lone>(includeInactive: true));
    }
}
