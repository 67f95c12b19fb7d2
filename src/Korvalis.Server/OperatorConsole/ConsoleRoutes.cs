namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The operator console under /console: the sign-in and sign-out, and behind the session the
/// figures, the remote configuration, the players and the boards. A new console page maps itself on the
/// group given here and adds its link to <see cref="Web.PageLayout.ConsoleLinks"/>.
/// </summary>
internal static class ConsoleRoutes
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        SignInPages.Map(routes);
        var console = routes.MapGroup("/console").RequireSession().ExcludeFromDescription();
        console.MapGet("/", (HttpContext context, Figures figures) => FiguresPage.Show(context, figures));
        ConfigPages.Map(console);
        PlayerPages.Map(console);
        BoardPages.Map(console);
        WorldLevelPages.Map(console);
    }
}
