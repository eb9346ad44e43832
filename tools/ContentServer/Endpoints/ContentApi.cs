/*
 * Maps three read-only routes onto ContentLibrary, which builds each answer from the content
 * folder at request time. The two picture-bearing answers also get the media base from
 * PublicOrigin, so their relative picture paths resolve for the caller.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tamblewick.ContentServer.Content;

namespace Tamblewick.ContentServer.Endpoints;

/// <summary>The app's content endpoints under "/api": part feed, localised data and app version.</summary>
public static class ContentApi
{
    public static RouteGroupBuilder MapContentApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api");
        api.MapGet("/get_avatar_data/", (HttpRequest request, ContentLibrary content, PublicOrigin origin) =>
            Results.Json(content.PartFeed(origin.MediaBase(request))));
        api.MapGet("/get_localised_data/{code}", (string code, HttpRequest request, ContentLibrary content, PublicOrigin origin) =>
            Results.Json(content.LocalisedData(code, origin.MediaBase(request))));
        // The platform test runs first, so any other name, "iOS" included, gets 404 without
        // app_version.json being read.
        api.MapGet("/get_app_version/{platform}", (string platform, ContentLibrary content) =>
            platform is "ios" or "android" && content.AppVersion(platform) is { } version
                ? Results.Json(new { version })
                : Results.NotFound());
        return api;
    }
}
