using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Plumfield.Bench.ServerLoad;

/// <summary>
/// The comparison: an ASP.NET Core minimal endpoint that answers the same paths with the same bytes from
/// memory, reading nothing and logging nothing.
/// </summary>
public static class BareServer
{
    public static int Run(string urls, string document, string picture)
    {
        var xml = File.ReadAllBytes(document);
        var png = File.ReadAllBytes(picture);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(urls);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapPost("/GSrvrsControl/ADN/Seladn.php", () => Results.Bytes(xml, "text/xml; charset=utf-8"));
        app.MapGet("/GSrvrsControl/ADN/PromoImages/{name}", (string name) => Results.Bytes(png, "image/png"));
        Console.WriteLine("bare endpoint on " + urls);
        app.Run();
        return 0;
    }
}
