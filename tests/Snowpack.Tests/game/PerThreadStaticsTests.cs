using System.Reflection;

namespace Snowpack.Tests.Game;

/// <summary>
/// Engines run side by side, one per thread (tests, scratch engines), so a static field that a
/// component writes must be one per thread or two games see each other's objects.
/// </summary>
public sealed class PerThreadStaticsTests
{
    [Fact]
    public void Every_writable_static_field_of_the_game_is_one_per_thread()
    {
        var shared = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<', StringComparison.Ordinal))
            .Where(f => !f.IsDefined(typeof(ThreadStaticAttribute)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}")
            .ToList();

        Assert.Empty(shared);
    }
}
