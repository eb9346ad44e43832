/*
 * Maps GET requests under the media prefix to files that ContentLibrary resolves, answering 404
 * when it resolves none and otherwise letting ASP.NET Core settle conditional requests from the
 * file's write time and the library's ETag.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Tamblewick.ContentServer.Content;

namespace Tamblewick.ContentServer.Endpoints;

/// <summary>The pictures of the content folder under "/media/", with ETag and Last-Modified for conditional requests.</summary>
public static class Media
{
    public static IEndpointConventionBuilder MapMedia(this IEndpointRouteBuilder app) =>
        app.MapGet(MediaPaths.Prefix + "{**path}", (string path, ContentLibrary content) =>
        {
            var file = content.ResolveMedia(path);
            if (file is null) return Results.NotFound();
            return Results.File(file, ContentTypeOf(file), lastModified: File.GetLastWriteTimeUtc(file),
                entityTag: new EntityTagHeaderValue(content.ETagOf(file)));
        });

    /// <summary>
    /// The extension is lower-cased first, so "A.JPG" gives image/jpeg; an extension outside the
    /// list, or none, gets the generic binary type.
    /// </summary>
    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".webp" => "image/webp",
        ".gif" => "image/gif",
        _ => "application/octet-stream",
    };
}
