using Microsoft.AspNetCore.Http;

namespace Tamblewick.ContentServer.Business;

/// <summary>The origin the login names in its business URL: a fixed public one from the options, else the request's own.</summary>
public sealed class BusinessOrigin(string fixedOrigin)
{
    public string Of(HttpRequest request) => fixedOrigin.Length > 0 ? fixedOrigin : $"{request.Scheme}://{request.Host}";
}
