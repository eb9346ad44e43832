using Microsoft.AspNetCore.Http;

namespace Tamblewick.ContentServer.Content;

/// <summary>The origin answers put in front of picture paths: a fixed one from the options, else the request's own.</summary>
public sealed class PublicOrigin(string fixedOrigin)
{
    public string MediaBase(HttpRequest request)
    {
        var origin = fixedOrigin.Length > 0 ? fixedOrigin : $"{request.Scheme}://{request.Host}";
        return origin + MediaPaths.Prefix;
    }
}
