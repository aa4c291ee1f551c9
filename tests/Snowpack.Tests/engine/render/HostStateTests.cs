/*
 * Checks when a MeshRenderer gives back the state a host has attached to it: on destruction,
 * directly or through its parent, but not when switched off.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Render;

public sealed class HostStateTests
{
    private sealed class Kept : IHostState
    {
        /// <summary>
        /// A count and not a flag, so that a second release would show.
        /// </summary>
        public int Released;

        public void Release() => Released++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_mesh_renderer_hands_its_host_state_back_once(bool destroyParent)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var parent = engine.CreateObject("level");
        var piece = engine.CreateObject("wall", parent.transform);
        var renderer = piece.AddComponent(new MeshRenderer());
        var kept = new Kept();
        renderer.HostState = kept;
        host.RunFor(0.1f);
        Assert.Equal(0, kept.Released);

        // Destroying the parent must reach the renderer on the child as well; frames run
        // afterwards so a queued destroy is carried out.
        engine.Destroy(destroyParent ? parent : piece);
        host.RunFor(0.1f);

        Assert.Equal(1, kept.Released);
        Assert.Null(renderer.HostState);
    }

    [Fact]
    public void A_renderer_switched_off_keeps_its_host_state()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var piece = engine.CreateObject("bubble");
        var renderer = piece.AddComponent(new MeshRenderer());
        var kept = new Kept();
        renderer.HostState = kept;

        // Inactive is not destroyed: the object may return, so its state must stay attached.
        piece.SetActive(false);
        host.RunFor(0.1f);

        Assert.Equal(0, kept.Released);
        Assert.Same(kept, renderer.HostState);
    }
}
