/*
 * Builds both program icons from one picture: it settles the assets folder, reads and checks the
 * PNG there, has IconFiles make each icon in memory and writes the two files beside the picture.
 * Run returns 0 when both are written, 2 for arguments it cannot use and 1 for a picture that
 * cannot be read or has the wrong size.
 */
namespace Fennel.Tools.Icons;

/// <summary>
/// Remakes the Windows and macOS program icons from the game's picture. The files are kept in git
/// beside the picture; run this again after changing it.
/// </summary>
public static class IconsCommand
{
    public const string IcoName = "fennel.ico";
    public const string IcnsName = "Fennel.icns";

    public static int Run(string[] args)
    {
        string assets = Path.Combine("src", "Fennel.Desktop", "Assets");
        if (!OptionPairs.Read(args, (name, value) =>
        {
            if (name != "--assets") return false;
            assets = value;
            return true;
        }, out string problem))
        {
            Console.Error.WriteLine("icons: " + problem);
            return 2;
        }
        string picturePath = Path.Combine(assets, "fennel.png");
        PngImage picture;
        try
        {
            picture = PngImage.Read(picturePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"icons: cannot read {picturePath}: {e.Message} (run from the repository's root or give --assets)");
            return 1;
        }
        // Both icons hold a 256 px entry and IconScaler throws when asked to enlarge, so a smaller
        // picture would fail there; a picture that is not square would come out distorted.
        if (picture.Width != 256 || picture.Height != 256)
        {
            Console.Error.WriteLine($"icons: {picturePath} is {picture.Width}x{picture.Height}; the icons are made from a 256x256 picture");
            return 1;
        }
        File.WriteAllBytes(Path.Combine(assets, IcoName), IconFiles.Ico(picture));
        File.WriteAllBytes(Path.Combine(assets, IcnsName), IconFiles.Icns(picture));
        Console.WriteLine($"wrote {Path.Combine(assets, IcoName)} ({string.Join(", ", IconFiles.IcoSizes)} px) and {Path.Combine(assets, IcnsName)}");
        return 0;
    }
}
