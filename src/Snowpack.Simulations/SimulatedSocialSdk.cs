using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snowpack.Platform;

/// <summary>How the simulated social SDK starts.</summary>
public enum SocialMode
{
    /// <summary>Starts, shows nothing.</summary>
    Ok,

    /// <summary>Starts, then shows its sign-in screen over the game until the player answers it (every launch until they sign in).</summary>
    SignIn,

    /// <summary>Never starts.</summary>
    Fail,
}

/// <summary>
/// A local stand-in for the social SDK: it starts a moment after it is asked, records app
/// activations in <c>social.jsonl</c>, and can show its own sign-in screen, which covers the
/// game (the host draws it) until the player signs in or skips. With no one to answer it
/// (headless), the screen is skipped by itself after <see cref="AutoAnswerSeconds"/>. Whether
/// the player signed in is kept in <see cref="DeviceFile"/>.
/// </summary>
public sealed class SimulatedSocialSdk : ISocialSdk, ISignInOverlay, ISimulatedService, IDisposable
{
    public const string RecordFileName = "social.jsonl";
    public const string DeviceFileName = "social-device.json";

    /// <summary>From the start request to the SDK being up, in unscaled seconds.</summary>
    public const float InitSeconds = 0.3f;

    private readonly JsonLinesFile _records;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private Action? _onInit;
    private Action<bool>? _onVisibility;
    private float _initLeft = -1f;
    private float _shownFor;

    public SimulatedSocialSdk(SocialMode mode, string dataDir, Log log, float? autoAnswerSeconds = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        Mode = mode;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        AutoAnswerSeconds = autoAnswerSeconds;
        _records = new JsonLinesFile(Path.Combine(dataDir, RecordFileName), log);
        DeviceFile = Path.Combine(dataDir, DeviceFileName);
        SignedIn = ReadSignedIn();
    }

    public SocialMode Mode { get; }

    public string DeviceFile { get; }

    /// <summary>With a value, an unanswered sign-in screen is skipped after this many unscaled seconds.</summary>
    public float? AutoAnswerSeconds { get; }

    public bool IsInitialized { get; private set; }

    public bool SignedIn { get; private set; }

    /// <summary>True while the sign-in screen covers the game.</summary>
    public bool SignInVisible { get; private set; }

    public int Activations { get; private set; }

    /// <summary>Installs an SDK in <paramref name="engine"/>'s services (as <see cref="ISocialSdk"/> and itself) with a persistent object that drives it.</summary>
    public static SimulatedSocialSdk Install(Engine engine, SocialMode mode, string dataDir, float? autoAnswerSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sdk = new SimulatedSocialSdk(mode, dataDir, engine.Log, autoAnswerSeconds);
        engine.Services.Set<ISocialSdk>(sdk);
        engine.Services.Set<ISignInOverlay>(sdk);
        engine.Services.Set(sdk);
        SimulationClock.Attach(engine, "SocialSdk", sdk);
        engine.Quitting += sdk.Dispose;
        return sdk;
    }

    /// <summary>"ok", "signin" or "fail" (any case).</summary>
    /// <exception cref="ArgumentException">Any other text.</exception>
    public static SocialMode ParseMode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Trim().ToLowerInvariant() switch
        {
            "ok" => SocialMode.Ok,
            "signin" => SocialMode.SignIn,
            "fail" => SocialMode.Fail,
            _ => throw new ArgumentException($"Unknown social mode '{text}': use ok, signin or fail.", nameof(text)),
        };
    }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onVisibilityChanged);
        if (_initLeft >= 0f || IsInitialized)
        {
            return;
        }
        _onInit = onInitComplete;
        _onVisibility = onVisibilityChanged;
        _initLeft = InitSeconds;
    }

    public void RecordActivation()
    {
        if (!IsInitialized)
        {
            _log.Warning("social sdk: app activation asked for before the SDK started; ignored");
            return;
        }
        Activations++;
        var time = JsonLinesFile.Timestamp(_clock);
        _records.Append(json =>
        {
            json.WriteString("kind", "activate_app");
            json.WriteString("time", time);
        });
        _log.Info("social sdk: app activation recorded");
    }

    /// <summary>Covers the game with the sign-in screen (the SDK does this by itself in <see cref="SocialMode.SignIn"/>).</summary>
    public void ShowSignIn()
    {
        if (!IsInitialized || SignInVisible)
        {
            return;
        }
        SignInVisible = true;
        _shownFor = 0f;
        _log.Info("social sdk: sign-in screen shown");
        _onVisibility?.Invoke(false);
    }

    /// <summary>The player's answer on the sign-in screen: sign in, or not now. Either way the game shows again.</summary>
    public void AnswerSignIn(bool signIn)
    {
        if (!SignInVisible)
        {
            return;
        }
        SignInVisible = false;
        if (signIn)
        {
            SignedIn = true;
            SaveSignedIn();
        }
        _log.Info(signIn ? "social sdk: signed in" : "social sdk: sign-in skipped");
        _onVisibility?.Invoke(true);
    }

    /// <summary>Moves the SDK on by <paramref name="seconds"/> of unscaled time.</summary>
    public void Advance(float seconds)
    {
        if (_initLeft >= 0f && (_initLeft -= seconds) < 0f)
        {
            _initLeft = -1f;
            IsInitialized = Mode != SocialMode.Fail;
            _onInit?.Invoke();
            if (Mode == SocialMode.SignIn && !SignedIn)
            {
                ShowSignIn();
            }
            return;
        }
        if (SignInVisible && AutoAnswerSeconds is { } auto && (_shownFor += seconds) >= auto)
        {
            AnswerSignIn(false);
        }
    }

    public void Dispose() => _records.Dispose();

    private bool ReadSignedIn()
    {
        if (!RegularFile.Exists(DeviceFile))
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(DeviceFile, RegularFile.StoreCap));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("signedIn", out var v) && v.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = AtomicFile.MoveAside(DeviceFile);
            _log.Warning($"{DeviceFile}: cannot read the social sign-in record ({LogText.Reason(e)}); kept aside as {aside ?? "(could not rename)"}, the player is signed out.");
            return false;
        }
    }

    private void SaveSignedIn()
    {
        try
        {
            AtomicFile.WriteAllBytes(DeviceFile, JsonBytes.Of(new JsonObject { ["signedIn"] = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot write {DeviceFile} ({e.Message}); the sign-in lasts only for this run. Check that the data directory is writable.");
        }
    }
}
