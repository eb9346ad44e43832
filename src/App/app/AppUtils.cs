using System.Collections;
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Helpers of the content downloaders: the web URL check and loading stored pictures without blocking a frame.</summary>
public static class AppUtils
{
    /// <summary>True for an absolute http or https URI.</summary>
    public static bool ValidateURL(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// A task that reads a picture file and calls back once with its texture; none (with a log line) when the file
    /// is missing or not a picture, so callers must check.
    /// </summary>
    public static IEnumerator LoadTextureFromFileSystem(string url, Action<Texture2D?> onComplete)
    {
        var request = WebRequest.Get("file:///" + url).Send();
        yield return request;
        onComplete(Decode(request, url));
    }

    /// <summary>As <see cref="LoadTextureFromFileSystem"/>, with the texture wrapped in a sprite (pivot centred, 100 pixels per unit).</summary>
    public static IEnumerator LoadSpriteFromFileSystem(string url, Action<Sprite?> onComplete)
    {
        var request = WebRequest.Get("file:///" + url).Send();
        yield return request;
        var texture = Decode(request, url);
        onComplete(texture is null
            ? null
            : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f));
    }

    private static Texture2D? Decode(WebRequest request, string path)
    {
        if (!string.IsNullOrEmpty(request.Error))
        {
            Debug.LogWarning($"[AppUtils] cannot read the picture {path}: {request.Error}");
            return null;
        }
        var texture = new Texture2D(4, 4);
        // Stored pictures were checked whole when they were written: one that is not whole now is damaged.
        if (request.Bytes is { Length: > 0 } bytes && texture.LoadImage(bytes, completeOnly: true)) return texture;
        texture.Dispose();
        Debug.LogWarning($"[AppUtils] {path} is not a picture");
        return null;
    }
}
