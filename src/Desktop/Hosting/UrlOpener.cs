using System.Diagnostics;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Carries out the game's requests to open a web page. A person at the window gets the desktop's
/// browser; a headless or bot-played run never starts one: the address is logged and counted instead.
/// The privacy page is the backend's; when the backend does not answer, the same page shipped with
/// the game opens instead, at the same partner's section, so the privacy button never leads nowhere.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>The backend's route of the privacy page, the last part of the SDK's privacy address.</summary>
    public const string PrivacyRoute = "/privacy";

    static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    readonly Engine _engine;
    readonly bool _browser;

    /// <summary>The addresses asked for in this run, in order.</summary>
    public List<string> Requested { get; } = new();

    public UrlOpener(Engine engine, DesktopOptions options)
    {
        _engine = engine;
        _browser = !options.Headless && !options.Autoplay;
        engine.Application.UrlOpened += Open;
    }

    void Open(string url)
    {
        Requested.Add(url);
        var shown = url.Length > 200 ? url[..200] + "…" : url;
        if (!_browser)
        {
            _engine.Log.Info($"[Desktop] URL to open: {shown} (no browser in this run)");
            return;
        }
        // Asking the backend takes up to a couple of seconds: off the frame.
        Task.Run(() => Browse(PageFor(url, Answers, ShippedPrivacyPage())));
    }

    /// <summary>
    /// The page to show for <paramref name="url"/>: itself, except a privacy page whose server does
    /// not answer, which is <paramref name="shippedPage"/> (when there is one) at the same section.
    /// </summary>
    public static string PageFor(string url, Func<string, bool> answers, string? shippedPage)
    {
        if (shippedPage == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.AbsolutePath.EndsWith(PrivacyRoute, StringComparison.Ordinal))
            return url;
        return answers(uri.GetLeftPart(UriPartial.Path)) ? url : new Uri(shippedPage).AbsoluteUri + uri.Fragment;
    }

    /// <summary>
    /// The backend's privacy page as the game ships it, with a section for each partner the consent
    /// screens link to, written into the data directory; null when this install lacks it.
    /// </summary>
    internal string? ShippedPrivacyPage()
    {
        var template = Path.Combine(AppContext.BaseDirectory, "resources", "Privacy", "privacy.html");
        if (!File.Exists(template) || _engine.Application.DataDirectory is not { } data) return null;
        try
        {
            var sections = new System.Text.StringBuilder();
            foreach (var partner in Plexa.Services.GdprManager.BuildPrivacies(""))
            {
                var name = System.Net.WebUtility.HtmlEncode(partner.label);
                sections.Append("<section class=\"partner\" id=\"").Append(System.Net.WebUtility.HtmlEncode(partner.link.TrimStart('#'))).Append("\"><h3>")
                    .Append(name).Append("</h3><p>").Append(name).Append(" receives data only with your consent; its own privacy policy governs it.</p></section>\n");
            }
            var page = Path.Combine(data, "privacy.html");
            File.WriteAllText(page, File.ReadAllText(template).Replace("<!-- PARTNERS -->", sections.ToString()));
            return page;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"[Desktop] the shipped privacy page cannot be written ({e.Message})");
            return null;
        }
    }

    /// <summary>Whether the server answers this address with a page (any answer below 400).</summary>
    static bool Answers(string url)
    {
        var request = Keykeepers.Platform.Net.WebRequest.Get(url, ProbeTimeout);
        while (!request.IsDone) Thread.Sleep(20);
        return request.StatusCode is >= 200 and < 400;
    }

    void Browse(string url)
    {
        var shown = url.Length > 200 ? url[..200] + "…" : url;
        _engine.Log.Info($"[Desktop] opening {shown} in the browser");
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // One argument, never a shell line: the address came from the network.
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Log.Warning($"[Desktop] no browser could be started ({e.Message})");
        }
    }
}
