/*
 * Maps three fixed GET routes whose handlers read a byte member of OpponentData when called and
 * return it whole with its content type; no request input, setting or stored row takes part in the
 * reply.
 */
using Glorantis.Backend.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glorantis.Backend.Routes;

/// <summary>The opponent data files: "/opponents2.json", its picture sheet "/opponents2.jpeg" and "/fakeNames.json".</summary>
internal static class OpponentRoutes
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/opponents2.json", () => Results.Bytes(OpponentData.OpponentsJson, "application/json"));
        routes.MapGet("/opponents2.jpeg", () => Results.Bytes(OpponentData.SheetJpeg, "image/jpeg"));
        routes.MapGet("/fakeNames.json", () => Results.Bytes(OpponentData.FakeNamesJson, "application/json"));
    }
}
