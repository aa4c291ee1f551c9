namespace Snowpack.Platform;

/// <summary>Timings and odds of the simulated ad network. Times are unscaled seconds.</summary>
public sealed record AdSimulationSettings
{
    public AdSimulationMode Mode { get; init; }

    /// <summary>From a load request to the ready (or failed) notice, for banners, interstitials and videos.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>App-open ads load faster, so one is ready when the home screen asks 0.5 s after launch.</summary>
    public float AppOpenLoadSeconds { get; init; } = 0.25f;

    /// <summary>How long an advertisement plays; a rewarded video pays at the end.</summary>
    public float ShowSeconds { get; init; } = 3f;

    /// <summary>Interstitials and app-open ads offer their close button after this long; videos can always be closed (unpaid).</summary>
    public float CloseButtonDelaySeconds { get; init; } = 1f;

    /// <summary>With no one to press close (headless), an ad closes itself when it has played.</summary>
    public bool AutoClose { get; init; } = true;

    /// <summary>After a failed video load the network tries again by itself this much later.</summary>
    public float RewardedRetrySeconds { get; init; } = 5f;

    /// <summary>A loaded video not shown within this long expires: the network drops it and loads another.</summary>
    public float RewardedExpirySeconds { get; init; } = 3600f;

    /// <summary>Chance that a load fills.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Chance that a ready ad fails to show.</summary>
    public float ShowFailChance { get; init; }

    /// <summary>Chance that a rewarded video closes part way, without its reward.</summary>
    public float EarlyCloseChance { get; init; }

    /// <summary>Chance that a finished video reports its close before its reward.</summary>
    public float LateRewardChance { get; init; }

    public static AdSimulationSettings For(AdSimulationMode mode) => mode switch
    {
        AdSimulationMode.NoFill => new AdSimulationSettings { Mode = mode, FillRate = 0f },
        AdSimulationMode.Flaky => new AdSimulationSettings
        {
            Mode = mode,
            FillRate = 0.7f,
            ShowFailChance = 0.15f,
            EarlyCloseChance = 0.2f,
            LateRewardChance = 0.1f,
        },
        _ => new AdSimulationSettings { Mode = AdSimulationMode.Fill },
    };
}
