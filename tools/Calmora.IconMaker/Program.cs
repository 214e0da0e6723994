using Calmora.Ui;

namespace Calmora.IconMaker;

/// <summary>
/// Draws the game's icon with <see cref="UiArt.AppIcon"/> at every size the desktops ask for
/// and writes the files the packages ship: the freedesktop hicolor PNGs, a Windows ICO and a
/// macOS ICNS. Usage: Calmora.IconMaker OUT-FOLDER (tools/make-icons.sh passes packaging/icons).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Calmora.IconMaker OUT-FOLDER");
            return 2;
        }
        var written = IconSet.WriteAll(args[0], UiArt.AppIcon);
        foreach (var file in written) Console.WriteLine(Path.GetRelativePath(args[0], file));
        return 0;
    }
}
