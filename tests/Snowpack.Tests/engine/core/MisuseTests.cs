/*
 * Makes six forbidden engine calls and checks how each is refused. Cases pairs every Misuse value
 * with the exception type and message text it must give, and the single test turns that value into
 * an action on a new engine, runs it and compares. Object names in the messages, such as 'doomed',
 * come from the setup inside those actions, so the two must be changed together.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>Using the engine against its rules throws at once, with a message that names the rule and the fix.</summary>
public sealed class MisuseTests
{
    public enum Misuse
    {
        AddComponentToDestroyedObject,
        AddOneComponentToTwoObjects,
        LoadUnregisteredScene,
        ParentUnderOwnDescendant,
        SpawnAChild,
        TemplateReturnsLiveObject,
    }

    private sealed class Marker : Component;

    /// <summary>
    /// The texts are matched as parts of the message, so a row may leave out its beginning, as the
    /// one for two objects does.
    /// </summary>
    public static TheoryData<Misuse, Type, string> Cases() => new()
    {
        { Misuse.AddComponentToDestroyedObject, typeof(InvalidOperationException), "Cannot add Marker to destroyed object 'doomed': a destroyed object takes no components" },
        { Misuse.AddOneComponentToTwoObjects, typeof(InvalidOperationException), "it is already on 'first', and a component belongs to one object; add a new one" },
        { Misuse.LoadUnregisteredScene, typeof(ArgumentOutOfRangeException), "No scene 7 is registered; register it with RegisterScene first." },
        { Misuse.ParentUnderOwnDescendant, typeof(InvalidOperationException), "Cannot parent 'parent' under its own descendant 'child'." },
        { Misuse.SpawnAChild, typeof(InvalidOperationException), "'child' has a parent; spawn its root instead." },
        { Misuse.TemplateReturnsLiveObject, typeof(InvalidOperationException), "Template 'Live' returned an object that is already in the scene; build a new dormant object instead." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Misuse_throws_a_message_naming_the_rule(Misuse misuse, Type expected, string message)
    {
        var engine = new Engine();
        // The last arm is a catch-all that holds the live-template case, so a new Misuse value
        // needs its own arm above it.
        Action act = misuse switch
        {
            Misuse.AddComponentToDestroyedObject => () =>
            {
                var doomed = engine.CreateObject("doomed");
                engine.Destroy(doomed);
                // Destroy takes effect only at the end of a frame. A tick of zero length completes
                // it without game time passing; without it the object would still accept the
                // component.
                engine.Tick(0f);
                doomed.AddComponent<Marker>();
            },
            Misuse.AddOneComponentToTwoObjects => () =>
            {
                var marker = engine.CreateObject("first").AddComponent<Marker>();
                engine.CreateObject("second").AddComponent(marker);
            },
            Misuse.LoadUnregisteredScene => () => engine.LoadScene(7),
            Misuse.ParentUnderOwnDescendant => () =>
            {
                var parent = engine.CreateObject("parent");
                var child = engine.CreateObject("child", parent.transform);
                parent.transform.SetParent(child.transform);
            },
            Misuse.SpawnAChild => () =>
            {
                // Built with the constructor and not CreateObject, so neither object is in the
                // scene yet and the parent is the reason for the refusal.
                var root = new SceneObject(engine, "root");
                var child = new SceneObject(engine, "child", root.transform);
                engine.Spawn(child);
            },
            _ => () => new ObjectTemplate("Live", e => e.CreateObject("live")).Build(engine),
        };

        // Assert.Throws wants exactly this type; a derived exception fails.
        var e = Assert.Throws(expected, act);

        // An ArgumentOutOfRangeException can add the parameter name to its message, so full
        // equality would be too strict.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The frame loop still runs after the refused call.
        engine.Tick(1f / 60f);
    }
}
