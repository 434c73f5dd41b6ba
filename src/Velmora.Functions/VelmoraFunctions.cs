/*
 * Wires the cloud functions to a host and starts it. RegisterAll gives each function a route
 * holding its name, who may call it, the kind of body it takes and its handler; it does not start
 * the host. StartAsync builds a host over the backend, passes it through RegisterAll and only then
 * starts it, so the routes are in place first. The caller gets a running host and has to dispose
 * it.
 */
using Velmora.Cloud;
using Velmora.Cloud.Functions;
using Velmora.Functions.Garlands;
using Velmora.Functions.Generative;
using Velmora.Functions.Pictures;
using Velmora.Functions.Reports;
using Velmora.Functions.Search;

namespace Velmora.Functions;

/// <summary>The server side of the app's cloud functions, registered on a <see cref="FunctionsHost"/> by the composition root.</summary>
public static class VelmoraFunctions
{
    /// <summary>Registers the twelve functions over <paramref name="backend"/>'s catalogue.</summary>
    public static FunctionsHost RegisterAll(FunctionsHost host, EmbeddedBackend backend)
    {
        // Both checks come before the first registration, so a null argument leaves the host
        // without a partial set of routes.
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(backend);
        // One instance serves both searchElements and the garland creation below, so the two
        // handlers work on the same catalogue object.
        var catalogue = new CatalogueSource(backend.Admin);
        host.Register(new FunctionRoute(CloudFunctionNames.SearchElements, FunctionAccess.Anyone, FunctionBody.Json, new SearchElementsFunction(catalogue)));
        host.Register(new FunctionRoute(CloudFunctionNames.SpawnElement, FunctionAccess.Anyone, FunctionBody.Json, UsageReportFunction.SpawnElement()));
        host.Register(new FunctionRoute(CloudFunctionNames.SpawnGarland, FunctionAccess.SignedIn, FunctionBody.Json, UsageReportFunction.SpawnGarland()));
        host.Register(new FunctionRoute(CloudFunctionNames.RegisterUsedPalette, FunctionAccess.SignedIn, FunctionBody.Json, UsageReportFunction.UsedPalette()));
        host.Register(new FunctionRoute(CloudFunctionNames.ManageGeneratedImages, FunctionAccess.SignedIn, FunctionBody.Json, UsageReportFunction.GeneratedImages()));
        host.Register(new FunctionRoute(CloudFunctionNames.RemoveBackground, FunctionAccess.SignedIn, FunctionBody.Picture, PictureFunction.RemoveBackground()));
        host.Register(new FunctionRoute(CloudFunctionNames.Inflate, FunctionAccess.SignedIn, FunctionBody.Picture, PictureFunction.Inflate()));
        // Besides admin access, this route names "uid" as its owner parameter; no other route here
        // sets one.
        host.Register(new FunctionRoute(CloudFunctionNames.Reimagine, FunctionAccess.Admin, FunctionBody.Picture, NoPictureServiceFunction.Reimagine()) { OwnerParameter = "uid" });
        host.Register(new FunctionRoute(CloudFunctionNames.GenerateProjectRender, FunctionAccess.SignedIn, FunctionBody.Picture, NoPictureServiceFunction.ProjectRender()));
        // Takes the large JSON body kind, unlike the other JSON routes, and gets the backend's
        // admin access next to the shared catalogue.
        host.Register(new FunctionRoute(CloudFunctionNames.CreateGarland, FunctionAccess.Admin, FunctionBody.LargeJson, new CreateGarlandFunction(backend.Admin, catalogue)));
        host.Register(new FunctionRoute(CloudFunctionNames.GeneratePrompts, FunctionAccess.SignedIn, FunctionBody.Json, NoPictureServiceFunction.GeneratePrompts()));
        host.Register(new FunctionRoute(CloudFunctionNames.CreateImage, FunctionAccess.SignedIn, FunctionBody.Json, NoPictureServiceFunction.CreateImage()));
        return host;
    }

    /// <summary>A host over <paramref name="backend"/> with every function registered, started on loopback.</summary>
    public static async Task<FunctionsHost> StartAsync(EmbeddedBackend backend, TimeProvider? clock = null, CancellationToken cancellationToken = default)
    {
        // The same backend goes to the host and to the handlers' catalogue, so both work on one
        // store.
        var host = RegisterAll(new FunctionsHost(backend, clock), backend);
        try
        {
            await host.StartAsync(cancellationToken).ConfigureAwait(false);
            return host;
        }
        catch
        {
            // A failed or cancelled start hands no host to the caller, so it is disposed here; the
            // bare throw then passes on the original exception with its stack trace.
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}
