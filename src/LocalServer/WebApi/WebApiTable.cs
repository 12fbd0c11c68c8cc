namespace Matgo.LocalServer.WebApi;

/// <summary>
/// Every web-API path LocalServer answers from its state, one <see cref="WebApiRoutes.Map"/> line
/// each, with its handler in a file of its own under the folder of the subsystem that owns it
/// (WebApi/Lobby, Store, Inventory, Friends, Events). Paths not routed here answer from the fixtures.
/// </summary>
public static class WebApiTable
{
    public static WebApiRoutes Create(WebApiServices services, WebApiFixtures fixtures) =>
        new WebApiRoutes(fixtures, services.Log);
}
