using System.Collections;
using System.Globalization;

namespace PocketPutt.Platform.Networks;

/// <summary>How a simulated ad network behaves.</summary>
public enum AdFill
{
    /// <summary>Loads after its latency and shows.</summary>
    Fill,

    /// <summary>Every load fails (Plexa), or the placement never becomes ready (Vantor).</summary>
    NoFill,

    /// <summary>Loads (or gets ready) but fails when asked to show.</summary>
    ShowFail,
}

/// <summary>How the simulated purchase service answers a confirmed purchase.</summary>
public enum PurchaseAnswer
{
    Succeed,
    Fail,

    /// <summary>Never answers; the game's own time-out has to cope.</summary>
    NoAnswer,
}

/// <summary>A setting (an environment variable) whose value cannot be used; the message names it.</summary>
public sealed class SettingException : FormatException
{
    public SettingException()
    {
        Variable = string.Empty;
    }

    public SettingException(string message)
        : base(message)
    {
        Variable = string.Empty;
    }

    public SettingException(string message, Exception innerException)
        : base(message, innerException)
    {
        Variable = string.Empty;
    }

    public SettingException(string variable, string? value, string problem)
        : base($"{variable}='{value}': {problem}")
    {
        Variable = variable;
    }

    /// <summary>The environment variable at fault.</summary>
    public string Variable { get; }
}

/// <summary>
/// The knobs of the simulated services, read from environment variables (listed in the README)
/// so every path of the ads and the store can be reached by hand in the real window.
/// </summary>
public sealed record ServiceSettings
{
    public const string PlexaModeVariable = "POCKETPUTT_PLEXA";
    public const string PlexaLatencyVariable = "POCKETPUTT_PLEXA_LATENCY";
    public const string VantorModeVariable = "POCKETPUTT_VANTOR";
    public const string VantorLatencyVariable = "POCKETPUTT_VANTOR_LATENCY";
    public const string AdSecondsVariable = "POCKETPUTT_AD_SECONDS";
    public const string PurchaseModeVariable = "POCKETPUTT_PURCHASE";
    public const string PurchaseLatencyVariable = "POCKETPUTT_PURCHASE_LATENCY";
    public const string PlexaRewardedIdVariable = "POCKETPUTT_PLEXA_REWARDED_ID";
    public const string PlexaInterstitialIdVariable = "POCKETPUTT_PLEXA_INTERSTITIAL_ID";
    public const string VantorGameIdVariable = "POCKETPUTT_VANTOR_GAME_ID";

    /// <summary>What "slow" means for a network that is told to be slow without a latency.</summary>
    public const float SlowLatency = 4f;

    /// <summary>The longest latency or countdown a setting may ask for: an hour is already no answer.</summary>
    public const float LongestSeconds = 3600f;

    public AdFill PlexaFill { get; init; } = AdFill.Fill;

    /// <summary>Seconds a Plexa load takes.</summary>
    public float PlexaLatency { get; init; } = 0.6f;

    public AdFill VantorFill { get; init; } = AdFill.Fill;

    /// <summary>Seconds until Vantor is ready after it starts, and again after each show.</summary>
    public float VantorLatency { get; init; } = 1f;

    /// <summary>The countdown of a test ad before its close button appears.</summary>
    public float AdSeconds { get; init; } = 5f;

    public PurchaseAnswer Purchase { get; init; } = PurchaseAnswer.Succeed;

    /// <summary>Seconds between confirming a purchase and the service's answer.</summary>
    public float PurchaseLatency { get; init; } = 1f;

    public string PlexaRewardedId { get; init; } = "plexa-test-rewarded-0001";

    public string PlexaInterstitialId { get; init; } = "plexa-test-interstitial-0001";

    public string VantorGameId { get; init; } = "vantor-test-game-0001";

    /// <summary>Services that never fill or answer: what an engine gets when its host set none up.</summary>
    public static ServiceSettings Offline { get; } = new()
    {
        PlexaFill = AdFill.NoFill,
        VantorFill = AdFill.NoFill,
        Purchase = PurchaseAnswer.NoAnswer,
    };

    /// <summary>The defaults overridden by the environment; a value that does not parse is refused loudly.</summary>
    public static ServiceSettings FromEnvironment() => FromVariables(Environment.GetEnvironmentVariables());

    public static ServiceSettings FromVariables(IDictionary variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        string? Get(string name) => variables[name] is string s && !string.IsNullOrWhiteSpace(s) ? s.Trim() : null;

        var result = new ServiceSettings();
        var (plexaFill, plexaSlow) = ParseFill(PlexaModeVariable, Get(PlexaModeVariable));
        var (vantorFill, vantorSlow) = ParseFill(VantorModeVariable, Get(VantorModeVariable));
        return result with
        {
            PlexaFill = plexaFill,
            PlexaLatency = ParseSeconds(PlexaLatencyVariable, Get(PlexaLatencyVariable)) ?? (plexaSlow ? SlowLatency : result.PlexaLatency),
            VantorFill = vantorFill,
            VantorLatency = ParseSeconds(VantorLatencyVariable, Get(VantorLatencyVariable)) ?? (vantorSlow ? SlowLatency : result.VantorLatency),
            AdSeconds = ParseSeconds(AdSecondsVariable, Get(AdSecondsVariable)) ?? result.AdSeconds,
            Purchase = ParsePurchase(Get(PurchaseModeVariable)),
            PurchaseLatency = ParseSeconds(PurchaseLatencyVariable, Get(PurchaseLatencyVariable)) ?? result.PurchaseLatency,
            PlexaRewardedId = Get(PlexaRewardedIdVariable) ?? result.PlexaRewardedId,
            PlexaInterstitialId = Get(PlexaInterstitialIdVariable) ?? result.PlexaInterstitialId,
            VantorGameId = Get(VantorGameIdVariable) ?? result.VantorGameId,
        };
    }

    private static (AdFill Fill, bool Slow) ParseFill(string name, string? text) => text?.ToLowerInvariant() switch
    {
        null or "fill" => (AdFill.Fill, false),
        "slow" => (AdFill.Fill, true),
        "nofill" => (AdFill.NoFill, false),
        "showfail" => (AdFill.ShowFail, false),
        _ => throw new SettingException(name, text, "expected fill, slow, nofill or showfail."),
    };

    private static PurchaseAnswer ParsePurchase(string? text) => text?.ToLowerInvariant() switch
    {
        null or "succeed" => PurchaseAnswer.Succeed,
        "fail" => PurchaseAnswer.Fail,
        "noanswer" => PurchaseAnswer.NoAnswer,
        _ => throw new SettingException(PurchaseModeVariable, text, "expected succeed, fail or noanswer."),
    };

    private static float? ParseSeconds(string name, string? text)
    {
        if (text is null)
        {
            return null;
        }

        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s is < 0f or > LongestSeconds)
        {
            throw new SettingException(name, text, $"expected a number of seconds from 0 to {LongestSeconds.ToString(CultureInfo.InvariantCulture)}.");
        }

        return s;
    }
}
