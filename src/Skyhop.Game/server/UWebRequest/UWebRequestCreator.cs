using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.UWebRequest;

/// <summary>Builds the few request shapes the game sends; none of them sends the request.</summary>
public static class UWebRequestCreator
{
    public const string JsonContentType = "application/json; charset=utf-8";

    public static WebRequest GetRequest(string uri) => GetRequest(uri, new DownloadHandlerBuffer());

    public static WebRequest GetRequest(string uri, DownloadHandler downloader)
    {
        var request = WebRequest.Get(uri);
        request.DownloadHandler = downloader;
        return request;
    }

    /// <summary>A POST of raw bytes (an empty body when <paramref name="data"/> is null).</summary>
    public static WebRequest PostRequest(string uri, byte[]? data, DownloadHandler downloader) => PostRequest(uri, data, downloader, "application/octet-stream");

    static WebRequest PostRequest(string uri, byte[]? data, DownloadHandler downloader, string contentType)
    {
        var request = WebRequest.PostRaw(uri, data, contentType);
        request.DownloadHandler = downloader;
        return request;
    }

    /// <summary>A POST of the UTF-8 bytes of <paramref name="postData"/> (no body for a null or empty text).</summary>
    public static WebRequest PostRequest(string uri, string? postData, DownloadHandler downloader) =>
        PostRequest(uri, string.IsNullOrEmpty(postData) ? null : Encoding.UTF8.GetBytes(postData), downloader);

    public static WebRequest PostJson(string uri, string? jsonString, DownloadHandler downloader) =>
        PostRequest(uri, string.IsNullOrEmpty(jsonString) ? null : Encoding.UTF8.GetBytes(jsonString), downloader, JsonContentType);

    /// <summary>As <see cref="PostJson(string, string?, DownloadHandler)"/>, with "authorization: Bearer TOKEN" when a token is given.</summary>
    public static WebRequest PostJson(string uri, string? jsonString, DownloadHandler downloader, string? authToken)
    {
        var request = PostJson(uri, jsonString, downloader);
        if (!string.IsNullOrEmpty(authToken)) request.SetRequestHeader("authorization", "Bearer " + authToken);
        return request;
    }

    /// <summary>Sets every pair as a request header, in the dictionary's order.</summary>
    public static void SetupRequestHeaders(WebRequest request, IEnumerable<KeyValuePair<string, string>> headers)
    {
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
    }
}
