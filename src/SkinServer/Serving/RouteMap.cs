namespace SkinServer.Serving;

/// <summary>
/// Maps a route straight to its handler as a plain request delegate. The framework's parameter binding would
/// build and compile an expression tree for every route at start, which costs the app that serves itself
/// memory and start-up time for nothing: every handler here takes the request as it is.
/// </summary>
internal static class RouteMap
{
    public static void Get(WebApplication app, string pattern, Func<HttpContext, IResult> handler) =>
        app.MapGet(pattern, (RequestDelegate)(context => handler(context).ExecuteAsync(context)));

    public static void Get(WebApplication app, string pattern, Func<HttpContext, Task<IResult>> handler) =>
        app.MapGet(pattern, (RequestDelegate)(async context => await (await handler(context).ConfigureAwait(false)).ExecuteAsync(context).ConfigureAwait(false)));

    public static void Post(WebApplication app, string pattern, Func<HttpContext, Task<IResult>> handler) =>
        app.MapPost(pattern, (RequestDelegate)(async context => await (await handler(context).ConfigureAwait(false)).ExecuteAsync(context).ConfigureAwait(false)));

    /// <summary>The text the route's <paramref name="name"/> segment matched.</summary>
    public static string Value(HttpContext context, string name) => context.Request.RouteValues[name] as string ?? "";
}
