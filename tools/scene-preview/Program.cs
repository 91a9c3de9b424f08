/*
 * Command line that renders a scene file to a PNG or, through the sheet subcommand, a folder of
 * SVGs to a contact sheet. The options and actions are only declared at first; the parse at the
 * end checks the arguments and runs the chosen action, whose return value becomes the exit code.
 * Both actions own the bitmap they get and write it through Save.
 */
using System.CommandLine;
using ShadowMatch.Game;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tools.ScenePreview;
using SkiaSharp;

var sceneArg = new Argument<FileInfo>("scene") { Description = "scene file, e.g. game/levels/scenes/level05.json" };
var outArg = new Argument<FileInfo>("out") { Description = "PNG to write" };
var widthOpt = new Option<int>("--width") { Description = "width of the PNG in pixels", DefaultValueFactory = _ => 1280 };
var boxesOpt = new Option<bool>("--boxes") { Description = "outline every object's rectangle" };
var assetsOpt = new Option<DirectoryInfo?>("--assets") { Description = "asset folder (default: game/assets of the repository)" };
widthOpt.Validators.Add(r =>
{
    // The height follows from the width, so on the 1920x1080 canvas these limits give 16x9 up to
    // 7680x4320.
    if (r.GetValueOrDefault<int>() is < 16 or > 7680)
    {
        r.AddError("--width must be between 16 and 7680");
    }
});

var root = new RootCommand("Draws a Shadow Match scene file to a PNG, as the game lays it out on its 1920x1080 canvas.")
{
    sceneArg, outArg, widthOpt, boxesOpt, assetsOpt,
};
root.SetAction(parse =>
{
    var scene = parse.GetRequiredValue(sceneArg);
    if (!scene.Exists)
    {
        Console.Error.WriteLine($"{scene.FullName}: no such scene file");
        return 2;
    }

    // An explicit --assets wins. The locator only builds a path under the repository root, so the
    // folder's existence is still checked below.
    string? assets = parse.GetValue(assetsOpt)?.FullName ?? RepoLocator.FindAssets(scene.FullName);
    if (assets is null || !Directory.Exists(assets))
    {
        Console.Error.WriteLine("cannot find game/assets: run inside the repository or pass --assets");
        return 2;
    }

    var composer = new SceneComposer(new AssetLocator(assets), GameLauncher.CreateRegistry(), Console.Error);
    try
    {
        using var bitmap = composer.Compose(scene.FullName, parse.GetValue(widthOpt), parse.GetValue(boxesOpt));
        Save(bitmap, parse.GetRequiredValue(outArg).FullName);
    }
    catch (SceneDataException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }

    // Pictures that failed are crossed out in a PNG that is still saved, so 1 means drawn with
    // problems, while 2 means nothing was drawn.
    return composer.Problems == 0 ? 0 : 1;
});

var dirArg = new Argument<DirectoryInfo>("folder") { Description = "folder of SVG pictures (searched recursively)" };
var sheetOut = new Argument<FileInfo>("out") { Description = "PNG to write" };
var cellOpt = new Option<int>("--cell") { Description = "cell size in pixels", DefaultValueFactory = _ => 160 };
var colsOpt = new Option<int>("--columns") { Description = "cells per row", DefaultValueFactory = _ => 9 };
var tintOpt = new Option<string>("--tint") { Description = "silhouette colour", DefaultValueFactory = _ => "#2b2d42" };
var sheet = new Command("sheet", "Draws every SVG under a folder with its silhouette below it.")
{
    dirArg, sheetOut, cellOpt, colsOpt, tintOpt,
};
sheet.SetAction(parse =>
{
    var dir = parse.GetRequiredValue(dirArg);
    // Ordinal order keeps the numbering independent of file system and culture. The printed index
    // locates a cell: 20 with 9 columns is row 2, column 2, both from zero.
    var files = Directory.GetFiles(dir.FullName, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
    for (int i = 0; i < files.Count; i++)
    {
        Console.WriteLine($"{i,3}  {Path.GetRelativePath(dir.FullName, files[i])}");
    }

    using var bitmap = ContactSheet.Draw(files, parse.GetValue(cellOpt), Math.Max(1, parse.GetValue(colsOpt)), Rgba.Parse(parse.GetValue(tintOpt)!));
    Save(bitmap, parse.GetRequiredValue(sheetOut).FullName);
    return 0;
});
root.Subcommands.Add(sheet);

return root.Parse(args).Invoke();

static void Save(SKBitmap bitmap, string path)
{
    // Creates missing parent folders, since File.Create does not; an existing PNG is overwritten.
    Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(path);
    data.SaveTo(file);
}
