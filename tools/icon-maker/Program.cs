using ShadowMatch.Tools.IconMaker;

// icon-maker SVG OUT-DIR NAME: draws the game's icon from its SVG into everything a release needs:
//   OUT-DIR/hicolor/<n>x<n>/apps/NAME.png and hicolor/scalable/apps/NAME.svg   (freedesktop icon theme)
//   OUT-DIR/NAME.ico                                                            (Windows: the .exe's icon)
//   OUT-DIR/NAME.icns                                                           (macOS: the .app's icon)
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: icon-maker SVG OUT-DIR NAME");
    return 2;
}
var (svg, outDir, name) = (args[0], args[1], args[2]);
if (!File.Exists(svg))
{
    Console.Error.WriteLine($"icon-maker: {svg} is not a file");
    return 1;
}

var cache = new Dictionary<int, byte[]>();
byte[] Png(int size)
{
    if (!cache.TryGetValue(size, out var png))
    {
        cache[size] = png = IconSet.Png(svg, size);
    }
    return png;
}

foreach (var size in IconSet.DesktopSizes)
{
    var folder = Directory.CreateDirectory(Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps"));
    File.WriteAllBytes(Path.Combine(folder.FullName, name + ".png"), Png(size));
}
var scalable = Directory.CreateDirectory(Path.Combine(outDir, "hicolor", "scalable", "apps"));
File.Copy(svg, Path.Combine(scalable.FullName, name + ".svg"), overwrite: true);
File.WriteAllBytes(Path.Combine(outDir, name + ".ico"), IcoFile.Write([.. IconSet.WindowsSizes.Select(s => (s, Png(s)))]));
File.WriteAllBytes(Path.Combine(outDir, name + ".icns"), IcnsFile.Write(Png));
Console.WriteLine($"icon-maker: {outDir}: {IconSet.DesktopSizes.Length} PNGs, {name}.svg, {name}.ico, {name}.icns");
return 0;
