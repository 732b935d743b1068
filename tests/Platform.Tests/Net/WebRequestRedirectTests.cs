using HttpListenerContext = System.Net.HttpListenerContext;
using System.Text;
using Keykeepers.Platform.Net;
using Keykeepers.Tests.Shared;

namespace Keykeepers.Platform.Tests.Net;

/// <summary>
/// Redirects are followed to the same origin only, a few times at most, and a request with a body
/// only by the redirects that keep it; another origin never hears of the request.
/// </summary>
public class WebRequestRedirectTests
{
    static readonly TimeSpan Max = TimeSpan.FromSeconds(10);

    /// <summary>The configured server redirects "/start" as told; "/moved" answers; the other server answers everything.</summary>
    static void Redirect(HttpListenerContext context, int status, string location)
    {
        var response = context.Response;
        if (context.Request.RawUrl == "/moved")
        {
            response.StatusCode = 200;
            response.OutputStream.Write("{\"data\":{\"status\":\"stored\"}}"u8);
        }
        else
        {
            response.StatusCode = status;
            response.RedirectLocation = location;
        }
        response.Close();
    }

    public static TheoryData<string, string, int, string, int, int> Cases => new()
    {
        // method, where the redirect points, its status, then: the final status, requests the
        // configured server saw (the other server must see none)
        { "GET", "other", 302, "", 302, 1 },
        { "POST", "other", 302, "", 302, 1 },
        { "POST", "other", 307, "", 307, 1 },
        { "POST", "other", 308, "", 308, 1 },
        { "GET", "same /moved", 301, "", 200, 2 },
        { "POST", "same /moved", 307, "", 200, 2 },
        { "POST", "same /moved", 302, "would drop", 302, 1 },
        { "GET", "same /start", 302, "more than", 302, 1 + WebRequest.MaxRedirects },
        { "POST", "same /start", 307, "more than", 307, 1 + WebRequest.MaxRedirects },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_same_origin_redirects_are_followed_and_only_a_few_times(
        string method, string target, int status, string error, int finalStatus, int configuredRequests)
    {
        using var other = new LoopbackServer { Handler = (_, _) => (200, "{\"data\":{\"status\":\"stored\"}}") };
        using var configured = new LoopbackServer();
        var location = target == "other" ? other.Root + "steal" : configured.Root + target["same /".Length..];
        configured.Raw = c => Redirect(c, status, location);

        const string document = "{\"device_key\":\"k-1\"}";
        var request = method == "GET" ? WebRequest.Get(configured.Root + "start") : WebRequest.Post(configured.Root + "start", document);
        Assert.True(request.Wait(Max));

        Assert.Equal(finalStatus, request.StatusCode);
        Assert.Equal(finalStatus == 200, request.IsSuccess);
        if (finalStatus != 200) Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        if (error != "") Assert.Contains(error, request.Error);
        if (target == "other") Assert.Contains("another origin", request.Error);
        lock (other.Received) Assert.Empty(other.Received);
        lock (configured.Received)
        {
            Assert.Equal(configuredRequests, configured.Received.Count);
            // Each hop that was followed carried the same method and the whole document.
            Assert.All(configured.Received, r => Assert.Equal(method, r.Method));
            if (method == "POST") Assert.All(configured.Received, r => Assert.Equal(Encoding.UTF8.GetBytes(document), r.Body));
        }
    }
}
