/*
 * Feeds PointerGate a sequence of button and position states and checks that a press counts only
 * if it began over the picture, and then lasts until release even when the pointer leaves.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop;

public sealed class PointerGateTests
{
    // Each step: button held?, over the picture? -> held for the game?
    [Theory]
    [InlineData("held-in:1 held-in:1 up-in:0")]
    [InlineData("held-in:1 held-out:1 held-out:1 up-out:0")]
    [InlineData("held-out:0 held-in:0 up-in:0 held-in:1")]
    [InlineData("up-in:0 held-out:0 up-out:0 held-in:1")]
    public void A_press_counts_only_when_it_starts_on_the_picture(string steps)
    {
        // One gate serves the whole row, since its answer depends on the steps before.
        var gate = new PointerGate();
        foreach (var step in steps.Split(' '))
        {
            var held = step.StartsWith("held", StringComparison.Ordinal);
            var over = step.Contains("-in", StringComparison.Ordinal);
            var expected = step.EndsWith(":1", StringComparison.Ordinal);

            Assert.Equal(expected, gate.Update(held, over));
        }
    }
}
