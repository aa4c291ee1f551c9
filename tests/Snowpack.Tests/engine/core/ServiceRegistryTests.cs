using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// Services are found by the type they were installed under, exactly: not by a base or an
/// interface of it, each engine its own, and a second install replaces the first.
/// </summary>
public sealed class ServiceRegistryTests
{
    private interface IClock
    {
        int Ticks { get; }
    }

    private class Clock(int ticks) : IClock
    {
        public int Ticks => ticks;
    }

    private sealed class FastClock(int ticks) : Clock(ticks);

    [Fact]
    public void A_service_is_found_by_the_type_it_was_set_under_and_a_second_set_replaces_it()
    {
        var services = new Engine().Services;
        Assert.Null(services.Get<IClock>());

        var first = new FastClock(1);
        services.Set<IClock>(first);
        Assert.Same(first, services.Get<IClock>());
        // Not under the concrete type, nor under a base of it.
        Assert.Null(services.Get<FastClock>());
        Assert.Null(services.Get<Clock>());

        var second = new Clock(2);
        services.Set<IClock>(second);
        Assert.Same(second, services.Get<IClock>());
        services.Set(first);
        Assert.Same(first, services.Get<FastClock>());
        Assert.Same(second, services.Require<IClock>());
    }

    [Fact]
    public void Engines_side_by_side_keep_their_own_services()
    {
        var a = new Engine();
        var b = new Engine();
        a.Services.Set<IClock>(new Clock(1));
        b.Services.Set<IClock>(new Clock(2));

        Assert.Equal(1, a.Services.Get<IClock>()!.Ticks);
        Assert.Equal(2, b.Services.Get<IClock>()!.Ticks);
        Assert.Null(new Engine().Services.Get<IClock>());
    }

    [Fact]
    public void Requiring_a_missing_service_names_it_and_says_how_to_install_it()
    {
        var services = new Engine().Services;
        var error = Assert.Throws<InvalidOperationException>(() => services.Require<IClock>());
        Assert.Contains("No IClock is installed", error.Message, StringComparison.Ordinal);
        Assert.Contains("Services.Set<IClock>", error.Message, StringComparison.Ordinal);
    }
}
