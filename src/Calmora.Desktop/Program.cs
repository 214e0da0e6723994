namespace Calmora.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopHost.Run(args, static (_, _) => { });
}
