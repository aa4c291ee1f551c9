namespace Snowpack.Platform;

/// <summary>How the simulated ad network behaves (<c>--ads fill|nofill|flaky</c>).</summary>
public enum AdSimulationMode
{
    /// <summary>Every request fills after a short load.</summary>
    Fill,

    /// <summary>Nothing ever fills: every load fails.</summary>
    NoFill,

    /// <summary>Loads and shows fail now and then, and some videos close before they pay.</summary>
    Flaky,
}

/// <summary>The <c>--ads</c> names of the modes.</summary>
public static class AdSimulationModes
{
    /// <summary>"fill", "nofill" or "flaky" (any case).</summary>
    /// <exception cref="ArgumentException">Any other text.</exception>
    public static AdSimulationMode ParseMode(string text) => text.Trim().ToLowerInvariant() switch
    {
        "fill" => AdSimulationMode.Fill,
        "nofill" => AdSimulationMode.NoFill,
        "flaky" => AdSimulationMode.Flaky,
        _ => throw new ArgumentException($"Unknown ads mode '{text}': use fill, nofill or flaky.", nameof(text)),
    };

    public static string ModeName(AdSimulationMode mode) => mode switch
    {
        AdSimulationMode.NoFill => "nofill",
        AdSimulationMode.Flaky => "flaky",
        _ => "fill",
    };
}
