using System.Globalization;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Services;

/// <summary>
/// Puts the player, once and for good, in one arm of the configured A/B test: the control arm or
/// one of the configured samples, each with the same chance. The drawn sample is kept in the
/// preferences store under its own key; a forced sample applies to test builds only and is never stored.
/// </summary>
[ExecutionOrder(-10)]
public sealed class ABTestingManager : BaseManager
{
    public const string PLAYER_SAMPLE = "VEL_PLAYER_SAMPLE";

    readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    string? _sample;

    /// <summary>A uniform draw in [0, 1]; the engine's random source unless a test sets another.</summary>
    public Func<float>? Draw { get; set; }

    protected override void Start()
    {
        if (Config.ABDebugLog) Engine.Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    public string GetPlayerSample()
    {
        if (_sample != null) return _sample;
        GenerateSample();
        _sample = GetSample();
        var app = Engine.Application;
        if ((app.IsDevelopmentBuild || app.IsEditor) && !string.IsNullOrEmpty(Config.ABForcedSample))
            _sample = ConvertSample(Config.ABForcedSample, false);
        return _sample;
    }

    public bool IsPlayerSample(string a)
    {
        if (!_results.TryGetValue(a, out var answer))
        {
            answer = GetPlayerSample() == ConvertSample(a, false);
            _results[a] = answer;
        }
        return answer;
    }

    public bool IsPlayerSampleContains(string a)
    {
        var sample = GetPlayerSample();
        return sample.StartsWith(VersionPrefix(), StringComparison.Ordinal) && sample.Contains(a, StringComparison.Ordinal);
    }

    public string[] GetABSamples()
    {
        var configured = Config.ABSamples;
        if (configured == null || configured.Count == 0) return [];
        var arms = new string[configured.Count + 1];
        arms[0] = ConvertSample("control", false);
        for (var i = 0; i < configured.Count; i++) arms[i + 1] = ConvertSample(configured[i], false);
        return arms;
    }

    public float GetABPercent() => 1f / GetABSamples().Length;

    public string ConvertSample(string sample, bool allVersion) =>
        allVersion ? sample.Trim() : VersionPrefix() + sample.Trim();

    public void GenerateSample()
    {
        if (IsSample()) return;
        var arms = GetABSamples();
        var r = Draw?.Invoke() ?? Engine.Random.Value;
        var percent = GetABPercent();
        var chosen = "";
        for (var i = 0; i < arms.Length; i++)
        {
            if (r < (i + 1) * percent) { chosen = arms[i]; break; }
        }
        SetSample(chosen);
    }

    public string GetSample() => Engine.Prefs.GetString(PLAYER_SAMPLE, "");

    public void SetSample(string? sample)
    {
        if (sample == null) Engine.Prefs.DeleteKey(PLAYER_SAMPLE);
        else Engine.Prefs.SetString(PLAYER_SAMPLE, sample);
    }

    public bool IsSample() => Engine.Prefs.HasKey(PLAYER_SAMPLE);

    public static bool ABSamplesContain(string[] abSamples, string test) => Array.IndexOf(abSamples, test) >= 0;

    string VersionPrefix() => Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
}
