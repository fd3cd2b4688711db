using System.Globalization;
using System.Text.Json;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Net;
using Novaro.Engine.Tasks;

namespace Plugins.Novaro.SDK.Runtime;

/// <summary>The device's public address and country.</summary>
public sealed class IPInfo
{
    public string? ip { get; set; }
    public string? country { get; set; }
    public string? country_iso { get; set; }
}

/// <summary>The second lookup service's answer: <c>country</c> is a two-letter code.</summary>
public sealed class IPInfoData
{
    public string? ip { get; set; }
    public string? country { get; set; }
}

/// <summary>The third lookup service's answer: <c>cc</c> is the two-letter code.</summary>
public sealed class IPIdentData
{
    public string? ip { get; set; }
    public string? country { get; set; }
    public string? cc { get; set; }
}

/// <summary>
/// Finds the device's public address by asking up to three lookup services (settings, in order first, second,
/// third), one after another, until one gives an address. Main thread; the lookup resumes in the frame loop.
/// </summary>
/// <remarks>A failed request or an answer that does not parse ends the whole lookup with a failure (the action is not
/// called). An empty address setting skips that service.</remarks>
public static class IPHelper
{
    /// <summary>Request time-out, seconds.</summary>
    public const int timeOut = 5;

    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The three lookup services, first to third: absolute http or https addresses answering JSON. Settings;
    /// none is built in (the dev server's override names its own). Boot sets them from the build settings before the
    /// first lookup.</summary>
    public static IReadOnlyList<string> ServiceUrls { get; internal set; } = ["", "", ""];

    public static async Task GetIPInfo(Action<IPInfo> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var result = new IPInfo { ip = "" };
        var clock = EngineContext.Current.Loop.Clock;
        var urls = ServiceUrls;
        for (var service = 0; service < 3 && string.IsNullOrEmpty(result.ip); service++)
        {
            var url = service < urls.Count ? urls[service] : null;
            if (string.IsNullOrEmpty(url))
                continue;
            var started = clock.Time;
            string text;
            using (var request = WebRequest.Get(url))
            {
                request.TimeoutSeconds = timeOut;
                request.Send();
                while (!request.IsDone)
                    await FrameTasks.NextFrame();
                if (request.Result != WebRequestResult.Success)
                    throw new InvalidOperationException($"the address lookup {url} failed: {request.Error} (Code: {request.ResponseCode})");
                text = request.Text ?? "";
            }
            EngineConsole.Log(string.Format(CultureInfo.InvariantCulture, "first url:{0}, ip:{1}, time:{2}", url, text, clock.Time - started));
            if (text.Length == 0)
                continue;
            switch (service)
            {
                case 0:
                    var first = Parse<IPInfo>(text);
                    (result.ip, result.country, result.country_iso) = (first.ip, first.country, first.country_iso);
                    break;
                case 1:
                    var second = Parse<IPInfoData>(text);
                    result.ip = second.ip;
                    result.country_iso = second.country;
                    result.country = CountryName(second.country);
                    break;
                default:
                    var third = Parse<IPIdentData>(text);
                    (result.ip, result.country, result.country_iso) = (third.ip, third.country, third.cc);
                    break;
            }
            EngineConsole.Log("ip:" + result.ip + ", country:" + result.country + ",  country_ios:" + result.country_iso);
        }
        action(result);
    }

    private static T Parse<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, s_json) ?? throw new JsonException("the lookup answered null");

    /// <summary>The English name of a two-letter country code; fails for a missing code or one that names no country.</summary>
    private static string CountryName(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length != 2)
            throw new ArgumentException("the lookup gave no two-letter country code: " + code);
        return new RegionInfo(code).EnglishName;
    }
}
