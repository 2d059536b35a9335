using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Benchmarks;

/// <summary>
/// The launch's two requests with nothing around them: GET the version file of app version 105, then POST the
/// game-configuration request to the service it names. Exit code 0 when both answer 2xx, after the line <see cref="AnsweredLine"/>.
/// </summary>
public static class BareLaunchClient
{
    public const string Switch = "--bare-launch-client";

    /// <summary>Written once both requests were answered.</summary>
    public const string AnsweredLine = "both requests answered";

    private const string Body =
        "{\"channelID\":1,\"device\":{\"os\":6,\"plat\":3,\"osName\":\"\",\"osVersion\":\"\",\"model\":\"\",\"id\":\"DEV-1\",\"idType\":0,\"brand\":\"\",\"networkType\":\"\"},\"version\":{\"resourceVersion\":\"0\",\"appVersion\":\"105\"}}";

    public static int Run(string versionBaseUrl)
    {
        using var http = new HttpClient();
        var version = http.GetAsync(versionBaseUrl + "/105/version.json").GetAwaiter().GetResult();
        if (!version.IsSuccessStatusCode) return 1;
        var vms = JsonNode.Parse(version.Content.ReadAsStringAsync().GetAwaiter().GetResult())?["vms_uri"]?.GetValue<string>();
        if (vms == null) return 2;
        var post = new HttpRequestMessage(HttpMethod.Post, vms) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Body)) };
        post.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        post.Headers.Add("X-Device-Id", "DEV-1");
        var answer = http.SendAsync(post).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode) return 3;
        Console.WriteLine(AnsweredLine);
        return 0;
    }
}
